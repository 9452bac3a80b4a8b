using Engine;

/// <summary>Keeps ahead-of-time references alive in the build; does nothing at run time.</summary>
public class MyHotUpdate_AOTRef : Component
{
    protected override void OnCreated()
    {
    }

    protected override void OnFrame()
    {
    }
}
