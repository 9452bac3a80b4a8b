using TestSupport;

namespace MyGameUtils.Tests.Boot;

/// <summary>The boot's happy path against nginx over a packed tree: any static web server will do for the content.</summary>
public sealed class NginxBootTests : BootEnvironment
{
    readonly NginxServer nginx;

    public NginxBootTests()
    {
        try
        {
            nginx = new NginxServer(ContentRoot, Path.Combine(Dir, "nginx"));
        }
        catch
        {
            // The test runner does not dispose an object whose constructor threw, so the base's
            // set-up is undone here.
            base.Dispose();
            throw;
        }
        // Has to follow the start of nginx, which picks its port only then.
        WriteResources(AppSettingJson(host: nginx.HostAndPort));
    }

    public override void Dispose()
    {
        nginx.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_newer_logic_served_by_nginx_is_downloaded_verified_registered_loaded_and_started()
    {
        string packageSha256 = Pack(2f).PackageSha256;
        Boot();
        WaitForHandOver();

        AssertHotUpdated(2f);
        Assert.True(File.Exists(Path.Combine(LogicFolder, "2", "l")));
        var requests = nginx.Requests();
        Assert.Collection(requests,
            r => Assert.Matches(@"^/Android/1\.0\.0/Self/AppInfo\.html\?\d{11,} 200$", r),
            r => Assert.Equal($"/Android/1.0.0/Self/l.bytes?{packageSha256} 200", r));
        Assert.Empty(Server.Requests);
    }
}
