namespace Engine;

/// <summary>The callback lists a component can sit on; only types that override the hook are listed.</summary>
internal enum HookKind
{
    Frame,
    Late,
    Fixed,
    Gui,
    App,
}
