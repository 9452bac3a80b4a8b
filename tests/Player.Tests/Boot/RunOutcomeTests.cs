using System.Diagnostics;
using Player.Running;

namespace Player.Tests.Boot;

/// <summary>The outcome lines and the progress lines the player prints, on a clock of the test's own.</summary>
public sealed class RunOutcomeTests
{
    [Fact]
    public void Download_progress_is_printed_on_standard_error_at_most_once_a_second()
    {
        TimeSpan now = TimeSpan.Zero;
        var output = new StringWriter();
        var error = new StringWriter();
        using var outcome = new RunOutcome(Stopwatch.StartNew(), null, null, output, error, () => now);

        foreach (double at in new[] { 0, 0.5, 0.99, 1.0, 1.5, 1.99, 2.2 })
        {
            now = TimeSpan.FromSeconds(at);
            outcome.OnDownloadProgress($"{at} / 20.0 MB · 4.1 MB/s");
        }

        Assert.Equal(["boot: downloading the logic: 0 / 20.0 MB · 4.1 MB/s", "boot: downloading the logic: 1 / 20.0 MB · 4.1 MB/s",
            "boot: downloading the logic: 2.2 / 20.0 MB · 4.1 MB/s", ""], error.ToString().Split(Environment.NewLine));
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/Android/1.0.0/Self/AppInfo.html: Connection refused", "the box", " (cause: http://127.0.0.1:9/Android/1.0.0/Self/AppInfo.html: Connection refused)")]
    [InlineData("the box", "the box", "")]
    [InlineData(null, "the box", "")]
    public void The_outcome_line_of_a_failure_carries_its_cause_unless_the_box_says_it_already(string? cause, string box, string suffix)
    {
        var output = new StringWriter();
        using var outcome = new RunOutcome(Stopwatch.StartNew(), null, null, output, new StringWriter());

        if (cause is not null)
            outcome.OnFailureCause(cause);
        outcome.OnMessageShown(box);

        Assert.Matches(@"^boot: ended in the message box \d+\.\d\d s after start: ", output.ToString());
        Assert.EndsWith(": " + box + suffix + Environment.NewLine, output.ToString());
    }
}
