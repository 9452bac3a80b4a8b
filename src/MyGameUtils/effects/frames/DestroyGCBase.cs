/// <summary>Gives a spawned effect a name, a release callback and an end flag for whoever pools or tracks it.</summary>
public class DestroyGCBase : TrackedEffectBase
{
}
