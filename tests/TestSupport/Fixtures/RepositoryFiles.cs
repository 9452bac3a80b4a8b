namespace TestSupport;

/// <summary>Folders of the repository the tests are built in, found above the test folder.</summary>
public static class RepositoryFiles
{
    /// <summary>The repository's root (the folder of Game.slnx).</summary>
    public static string Root => Above("Game.slnx", File.Exists);

    /// <summary>The player's resources (src/Player/Resources).</summary>
    public static string PlayerResources => Path.Combine(Above(Path.Combine("src", "Player", "Resources"), Directory.Exists), "src", "Player", "Resources");

    static string Above(string relative, Func<string, bool> exists)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (exists(Path.Combine(dir.FullName, relative)))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException($"{relative} was not found above the test folder.");
    }
}
