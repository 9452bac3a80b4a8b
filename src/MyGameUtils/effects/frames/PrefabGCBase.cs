/// <summary>The same as <see cref="DestroyGCBase"/>, for objects that are not flip-books: gives a spawned effect a name, a release callback and an end flag for whoever pools or tracks it.</summary>
public class PrefabGCBase : TrackedEffectBase
{
}
