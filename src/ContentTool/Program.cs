using System.Diagnostics;
using System.Globalization;
using System.Net;
using Content.Packing;
using Content.Serving;
using Content.Signing;
using Content.Verifying;

namespace ContentTool;

public static class Program
{
    const string Usage = """
        Usage: ContentTool <command> [options]

        Commands:
          pack     Encipher, zip and sign a logic build into a content tree; write the player's metadata files.
                     --root DIR            content tree to write (required)
                     --logic FILE          a built HotUpdate.dll
                     --build               build the sample logic (src/HotUpdate) first and pack that
                     --player DIR          a player's output folder: its HotUpdate.dll is the default logic, its
                                           metadata files and its AppSetting's public key are written
                     --platform NAME       platform folder (default Android)
                     --app-version V       app version folder (default 1.0.0)
                     --logic-version N     logic version, a number (default 2)
                     --jump FROM=TO        a VerJump entry (repeatable)
                     --mode Ilr|Reflect    the player's loading mode the logic is enciphered for (default Ilr)
                                           every pack signs a higher release number; a lower --logic-version
                                           than the current one is a deliberate rollback
                     --key FILE            signing key (default: CONTENT_SIGNING_KEY, else a per-user development key)
          serve    Serve a content tree over HTTP, logging each request.
                     --root DIR            content tree (required)
                     --host ADDRESS        address to listen on (default 127.0.0.1)
                     --port N              port (default 8080; 0 picks a free one)
                     --bytes-per-second N  send every body at most this fast, to watch a client on a slow line
          verify   Check a content tree against the public key.
                     --root DIR            content tree (required)
                     --public-key BASE64   the key in the app's settings (default: the public part of --key)
                     --key FILE            as for pack
          keygen   Make the signing key if there is none and print its public key for the app's settings.
                     --key FILE            as for pack

        Exit codes: 0 success, 1 failure (verify: problems found), 2 bad usage.
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        try
        {
            var options = Options.Parse(args.Skip(1));
            if (options.Has("--help"))
            {
                Console.WriteLine(Usage);
                return 0;
            }
            return args[0] switch
            {
                "pack" => Pack(options),
                "serve" => Serve(options),
                "verify" => Verify(options),
                "keygen" => KeyGen(options),
                _ => throw new UsageException($"unknown command '{args[0]}'"),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("ContentTool: " + e.Message);
            Console.Error.WriteLine("Run 'ContentTool --help' for the options.");
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or BuildRuntime.Settings.BuildSettingsException)
        {
            Console.Error.WriteLine("ContentTool: " + e.Message);
            return 1;
        }
    }

    static void Say(string line) => Console.WriteLine("  " + line);

    static int Pack(Options o)
    {
        string root = o.Required("--root");
        string? player = o.Get("--player");
        string platform = o.Get("--platform") ?? "Android";
        string appVersion = o.Get("--app-version") ?? "1.0.0";
        string logicVersionText = o.Get("--logic-version") ?? "2";
        if (!float.TryParse(logicVersionText, NumberStyles.Float, CultureInfo.InvariantCulture, out float logicVersion) || !float.IsFinite(logicVersion))
            throw new UsageException($"--logic-version '{logicVersionText}' is not a number");

        string logicPath = o.Has("--build") ? BuildSampleLogic()
            : o.Get("--logic") ?? (player is not null ? Path.Combine(player, "HotUpdate.dll") : throw new UsageException("pack needs --logic FILE, --build or --player DIR"));
        if (!File.Exists(logicPath))
            throw new IOException($"{logicPath}: no such logic build");

        string modeText = o.Get("--mode") ?? nameof(AssemblyType.Ilr);
        AssemblyType mode = modeText switch
        {
            nameof(AssemblyType.Ilr) => AssemblyType.Ilr,
            nameof(AssemblyType.Reflect) => AssemblyType.Reflect,
            _ => throw new UsageException($"--mode '{modeText}' is neither Ilr nor Reflect"),
        };

        var jumps = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string jump in o.All("--jump"))
        {
            int eq = jump.IndexOf('=');
            if (eq <= 0 || eq == jump.Length - 1)
                throw new UsageException($"--jump '{jump}' is not FROM=TO");
            jumps[jump[..eq]] = jump[(eq + 1)..];
        }

        using var key = LoadKey(o, Say);
        Console.WriteLine($"pack: logic {logicPath} as version {ContentSignature.VersionText(logicVersion)} for {platform} {appVersion}");
        var packed = ContentPacker.Pack(new PackRequest(root, platform, appVersion, logicVersion, File.ReadAllBytes(logicPath), key)
        {
            VerJump = jumps.Count > 0 ? jumps : null,
            AssemblyTy = mode,
        }, Say);
        if (packed.PreviousLogicVersion is { } previous && previous > logicVersion)
            Say($"rollback: the folder advertised logic version {ContentSignature.VersionText(previous)}; players now go back to {ContentSignature.VersionText(logicVersion)}");

        if (player is not null)
        {
            Console.WriteLine("pack: metadata files for the player in " + player);
            MetadataWriter.Write(Path.Combine(player, "StreamingAssets", platform), MetadataWriter.DefaultSearchFolders(player), Say);
            string settings = AppSettingFile.PathIn(player, platform);
            AppSettingFile.Update(settings, new Dictionary<string, string> { [AppSettingFile.PublicKeyMember] = ContentSignature.ExportPublicKey(key) });
            Say("public key written to " + settings);
        }
        Console.WriteLine($"pack: done, release {packed.Sequence}, package sha256 {packed.PackageSha256}");
        return 0;
    }

    static string BuildSampleLogic()
    {
        string repo = FindRepository();
        string output = Path.Combine(Path.GetTempPath(), "content-tool-logic-" + Environment.ProcessId);
        Console.WriteLine("pack: building the sample logic (dotnet build src/HotUpdate) ...");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = repo };
        foreach (string a in new[] { "build", Path.Combine(repo, "src", "HotUpdate", "HotUpdate.csproj"), "-c", "Release", "-o", output, "-nologo", "-v", "quiet" })
            info.ArgumentList.Add(a);
        using var build = Process.Start(info) ?? throw new InvalidOperationException("cannot start dotnet");
        build.WaitForExit();
        if (build.ExitCode != 0)
            throw new InvalidOperationException($"building the sample logic failed (exit code {build.ExitCode})");
        return Path.Combine(output, "HotUpdate.dll");
    }

    static string FindRepository()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("--build must run inside the source tree (no Game.slnx above the current folder)");
    }

    static System.Security.Cryptography.ECDsa LoadKey(Options o, Action<string> say)
    {
        string path = o.Get("--key") ?? SigningKeyStore.DefaultPath();
        var key = SigningKeyStore.LoadOrCreate(path, out bool created);
        say((created ? "made a new signing key at " : "signing key ") + path);
        return key;
    }

    static int Serve(Options o)
    {
        string root = o.Required("--root");
        if (!Directory.Exists(root))
            throw new IOException($"{root}: no such folder");
        string hostText = o.Get("--host") ?? "127.0.0.1";
        if (!IPAddress.TryParse(hostText, out var address))
            throw new UsageException($"--host '{hostText}' is not an IP address");
        string portText = o.Get("--port") ?? "8080";
        if (!int.TryParse(portText, out int port) || port is < 0 or > 65535)
            throw new UsageException($"--port '{portText}' is not a port number");

        string? rateText = o.Get("--bytes-per-second");
        int rate = 0;
        if (rateText is not null && (!int.TryParse(rateText, out rate) || rate <= 0))
            throw new UsageException($"--bytes-per-second '{rateText}' is not a positive number");

        var server = new StaticContentServer(root, address, port);
        if (rate > 0)
            server.RateLimit = _ => rate;
        server.RequestLogged += line => Console.WriteLine($"{DateTime.Now:HH:mm:ss} {line}");
        server.Start();
        Console.WriteLine($"serve: {Path.GetFullPath(root)} at http://{server.HostAndPort}/ (Ctrl+C stops)");
        using var stopped = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stopped.Set();
        };
        stopped.Wait();
        server.DisposeAsync().AsTask().Wait();
        return 0;
    }

    static int Verify(Options o)
    {
        string root = o.Required("--root");
        string? publicKey = o.Get("--public-key");
        System.Security.Cryptography.ECDsa key;
        if (publicKey is not null)
        {
            try
            {
                key = ContentSignature.ImportPublicKey(publicKey);
            }
            catch (FormatException e)
            {
                throw new UsageException("--public-key is " + e.Message);
            }
        }
        else
        {
            key = SigningKeyStore.Load(o.Get("--key") ?? SigningKeyStore.DefaultPath());
        }

        using (key)
        {
            var problems = ContentVerifier.Verify(root, key, Say);
            foreach (string p in problems)
                Console.WriteLine("problem: " + p);
            Console.WriteLine(problems.Count == 0 ? "verify: the content tree is sound" : $"verify: {problems.Count} problem(s)");
            return problems.Count == 0 ? 0 : 1;
        }
    }

    static int KeyGen(Options o)
    {
        using var key = LoadKey(o, line => Console.Error.WriteLine(line));
        Console.WriteLine(ContentSignature.ExportPublicKey(key));
        return 0;
    }
}
