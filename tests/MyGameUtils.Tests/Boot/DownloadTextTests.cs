namespace MyGameUtils.Tests.Boot;

public sealed class DownloadTextTests
{
    [Theory]
    [InlineData(3_200_000L, 20_000_000L, 4_100_000d, "3.2 / 20.0 MB · 4.1 MB/s")]
    [InlineData(640_000L, 20_000_000L, 999_999d, "0.6 / 20.0 MB · 1000 kB/s")]
    [InlineData(512L, 800_000L, 20_400d, "1 / 800 kB · 20 kB/s")]
    [InlineData(1_500_000L, null, 0d, "1.5 MB · 0 kB/s")]
    public void Progress_reads_as_a_fraction_in_the_unit_of_the_whole_and_a_speed(long received, long? total, double speed, string expected) =>
        Assert.Equal(expected, DownloadText.Describe(received, total, speed));

    [Theory]
    [InlineData("http://cdn.example.com/Android/1.0.0/Self/l.bytes?0123abcd", "http://cdn.example.com/Android/1.0.0/Self/l.bytes")]
    [InlineData("http://10.0.0.7:8080/AppInfo.html", "http://10.0.0.7:8080/AppInfo.html")]
    public void A_cause_names_the_url_without_its_query(string url, string expected) => Assert.Equal(expected, DownloadText.WithoutQuery(url));
}
