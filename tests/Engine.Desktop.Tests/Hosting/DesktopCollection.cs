namespace Engine.Desktop.Tests.Hosting;

/// <summary>The host drives the process-wide engine (and the window library): its tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop host";
}
