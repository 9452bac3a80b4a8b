namespace MyGameUtils.Tests.Boot;

/// <summary>The nginx configurations the delivery tests run are the ones the README shows.</summary>
public sealed class DeliveryConfigTests
{
    [Theory]
    [InlineData("nginx-origin.conf")]
    [InlineData("nginx-edge.conf")]
    public void The_readme_shows_each_configuration_the_tests_run_as_it_is(string file)
    {
        string config = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "delivery", file)).TrimEnd('\n');
        string readme = File.ReadAllText(Path.Combine(Repository(), "README.md"));

        Assert.Contains("```nginx\n" + config + "\n```", readme);
    }

    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Game.slnx was not found above the test folder.");
    }
}
