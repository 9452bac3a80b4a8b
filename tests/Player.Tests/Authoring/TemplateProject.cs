namespace Player.Tests.Authoring;

/// <summary>A project named Demo made from the template in a folder of the test's own, and that folder.</summary>
public sealed class TemplateProject : IDisposable
{
    public TemplateProject()
    {
        try
        {
            (Project, GeneratedNugetConfig) = Feed.NewProject(Dir);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public RuntimeFeed Feed { get; } = RuntimeFeed.Acquire();

    public string Dir { get; } = Directory.CreateTempSubdirectory("logic-template-").FullName;

    public string Project { get; }

    public string GeneratedNugetConfig { get; }

    public DotnetCli Studio => Feed.Studio;

    public string ContentTool => Path.Combine(AppContext.BaseDirectory, "ContentTool.dll");

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        Feed.Release();
    }
}
