using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Shared base of scene objects, their transforms, components and assets.</summary>
public abstract class EngineObject
{
    string name = "";
    internal bool alive = true;
    internal bool destroyPending;

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (at the end of the frame of its destruction).</summary>
    public bool IsAlive => alive;

    /// <summary>True for a reference that is set and whose object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.alive;

    public override string ToString() => Name + " (" + GetType().Name + ")";
}
