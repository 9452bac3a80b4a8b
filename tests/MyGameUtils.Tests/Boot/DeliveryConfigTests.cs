using TestSupport;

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
        string readme = File.ReadAllText(Path.Combine(RepositoryFiles.Root, "README.md"));

        Assert.Contains("```nginx\n" + config + "\n```", readme);
    }
}
