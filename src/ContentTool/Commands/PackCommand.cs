using System.CommandLine;
using System.Globalization;
using Content.Packing;
using ContentTool.Building;

namespace ContentTool.Commands;

/// <summary>"pack": enciphers, zips and signs a logic build into a content tree; writes a player's metadata files.</summary>
internal static class PackCommand
{
    public static Command Create(TextWriter results, TextWriter diagnostics)
    {
        var root = ToolCommandLine.RequiredText("--root", "DIR", "Content tree to write.");
        var logic = ToolCommandLine.OptionalText("--logic", "FILE", "A built HotUpdate.dll.");
        var build = new Option<bool>("--build") { Description = "Build the sample logic (src/HotUpdate) first and pack that." };
        var player = ToolCommandLine.OptionalText("--player", "DIR",
            "A player's output folder: its HotUpdate.dll is the default logic; its metadata files and its AppSetting's public key are written.");
        var platform = ToolCommandLine.OptionalText("--platform", "NAME", "Platform folder (default Android).");
        var appVersion = ToolCommandLine.OptionalText("--app-version", "V", "App version folder (default 1.0.0).");
        var logicVersion = ToolCommandLine.OptionalText("--logic-version", "N",
            "Logic version, a number above 0 (default 2). Every pack signs a higher release number, so a lower version than the tree's current one is a deliberate rollback.");
        var jump = new Option<string[]>("--jump") { HelpName = "FROM=TO", Description = "A VerJump entry (repeatable).", AllowMultipleArgumentsPerToken = false };
        var mode = ToolCommandLine.OptionalText("--mode", "Ilr|Reflect", "The player's loading mode the logic is enciphered for (default Ilr).");
        var key = ToolCommandLine.KeyOption();
        var command = new Command("pack", "Encipher, zip and sign a logic build into a content tree; write the player's metadata files.")
        {
            root, logic, build, player, platform, appVersion, logicVersion, jump, mode, key,
        };
        command.SetGuardedAction(results, diagnostics, (parsed, output) =>
        {
            // Every argument is checked before anything is built or written.
            string rootDir = ToolCommandLine.Folder("--root", parsed.GetRequiredValue(root), mayBeNew: true);
            string? playerDir = parsed.GetValue(player);
            if (playerDir is not null)
                ToolCommandLine.Folder("--player", playerDir, mayBeNew: false);
            string platformName = parsed.GetValue(platform) ?? "Android";
            string version = parsed.GetValue(appVersion) ?? "1.0.0";
            float logicVer = LogicVersion(parsed.GetValue(logicVersion) ?? "2");
            var jumps = Jumps(parsed.GetValue(jump) ?? []);
            AssemblyType loadingMode = Mode(parsed.GetValue(mode) ?? nameof(AssemblyType.Ilr));
            bool wantBuild = parsed.GetValue(build);
            string? logicFile = parsed.GetValue(logic);
            if (wantBuild && logicFile is not null)
                throw new UsageException("pack takes --logic FILE or --build, not both");
            if (!wantBuild && logicFile is null && playerDir is null)
                throw new UsageException("pack needs --logic FILE, --build or --player DIR");
            string? repository = wantBuild ? FindRepository() : null;
            if (repository is not null && LogicBuild.PathProblem(BuildFolder(repository)) is { } unbuildable)
                throw new UsageException("--build cannot build the sample logic: " + unbuildable);

            using var signing = Keys.LoadOrCreate(parsed.GetValue(key), output);
            string logicPath = repository is not null ? BuildSampleLogic(repository, output) : logicFile ?? Path.Combine(playerDir!, "HotUpdate.dll");
            return Pack(rootDir, playerDir, platformName, version, logicVer, jumps, loadingMode, logicPath, signing, output);
        });
        return command;
    }

    /// <summary>
    /// The content tree is written first and the player's files after it, so an exception from the
    /// packer leaves the player's folder untouched.
    /// </summary>
    static int Pack(string rootDir, string? playerDir, string platformName, string version, float logicVer, Dictionary<string, string> jumps,
        AssemblyType loadingMode, string logicPath, System.Security.Cryptography.ECDsa signing, ToolOutput output)
    {
        // Checked here because the path may be derived: a player folder can exist without holding
        // a HotUpdate.dll. The IOException gives exit code 1, not the usage code.
        if (!File.Exists(logicPath))
            throw new IOException($"{logicPath}: no such logic build");

        output.Progress($"pack: logic {logicPath} as version {ContentSignature.VersionText(logicVer)} for {platformName} {version}");
        var packed = ContentPacker.Pack(new PackRequest(rootDir, platformName, version, logicVer, File.ReadAllBytes(logicPath), signing)
        {
            VerJump = jumps.Count > 0 ? jumps : null,
            AssemblyTy = loadingMode,
        }, output.Detail);
        // Only a notice: the package is already written by now, and a lower version is accepted.
        // With 3 advertised before and 2 packed now it prints; with no previous version or an
        // equal one it stays silent.
        if (packed.PreviousLogicVersion is { } previous && previous > logicVer)
            output.Progress($"rollback: the folder advertised logic version {ContentSignature.VersionText(previous)}; players now go back to {ContentSignature.VersionText(logicVer)}");

        if (playerDir is not null)
        {
            output.Progress("pack: metadata files for the player in " + playerDir);
            MetadataWriter.Write(Path.Combine(playerDir, "StreamingAssets", platformName), MetadataWriter.DefaultSearchFolders(playerDir), output.Detail);
            string settings = AppSettingFile.PathIn(playerDir, platformName);
            // Exported from the key that has just signed the package, so the player's setting and
            // the signature belong together. Packing later with another key needs --player again
            // to update it.
            AppSettingFile.Update(settings, new Dictionary<string, string> { [AppSettingFile.PublicKeyMember] = ContentSignature.ExportPublicKey(signing) });
            output.Detail("public key written to " + settings);
        }

        output.Result($"pack: done, release {packed.Sequence}, package sha256 {packed.PackageSha256}");
        return 0;
    }

    internal static AssemblyType Mode(string text) => text switch
    {
        nameof(AssemblyType.Ilr) => AssemblyType.Ilr,
        nameof(AssemblyType.Reflect) => AssemblyType.Reflect,
        _ => throw new UsageException($"--mode '{text}' is neither Ilr nor Reflect"),
    };

    // Logic versions are single-precision: a number beyond its range parses as infinity, one too small as 0.
    static float LogicVersion(string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double given) || double.IsNaN(given) || given <= 0)
            throw new UsageException($"--logic-version '{text}' is not a number above 0");
        float version = (float)given;
        if (!float.IsFinite(version))
            throw new UsageException($"--logic-version '{text}' is too large: a logic version is a single-precision number, at most {float.MaxValue.ToString(CultureInfo.InvariantCulture)}");
        if (version == 0)
            throw new UsageException($"--logic-version '{text}' is too small: as a single-precision number it is 0");
        return version;
    }

    static Dictionary<string, string> Jumps(IEnumerable<string> entries)
    {
        var jumps = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string entry in entries)
        {
            int eq = entry.IndexOf('=');
            // An index of -1 means no '=' and 0 an empty FROM; an '=' in last place means an empty
            // TO.
            if (eq <= 0 || eq == entry.Length - 1)
                throw new UsageException($"--jump '{entry}' is not FROM=TO");
            // Splits at the first '=', so "1.0=1.1=x" maps "1.0" to "1.1=x". A repeated FROM keeps
            // the last TO.
            jumps[entry[..eq]] = entry[(eq + 1)..];
        }
        return jumps;
    }

    /// <summary>The artifacts folder under the repository that --build compiles into (see <see cref="LogicBuild"/>).</summary>
    public static string BuildFolder(string repository) => Path.Combine(repository, "out", "content-tool-logic");

    // Kept between runs, so that the next --build is incremental.
    static string BuildSampleLogic(string repo, ToolOutput output)
    {
        string artifacts = BuildFolder(repo);
        string project = Path.Combine(repo, "src", "HotUpdate", "HotUpdate.csproj");
        output.Progress($"pack: building the sample logic (dotnet build src/HotUpdate into {artifacts}) ...");
        var build = LogicBuild.Run(project, artifacts, output.Detail);
        if (!build.Succeeded)
        {
            foreach (string line in build.Errors)
                output.Diagnostics.WriteLine(line);
            throw new InvalidOperationException($"building the sample logic failed (exit code {build.ExitCode}); run 'dotnet build src/HotUpdate' to see why");
        }
        return LogicBuild.LogicPath(artifacts, project);
    }

    static string FindRepository()
    {
        // Starts with the current folder itself and climbs; Parent is null at the root, which ends
        // the loop. The nearest folder with the marker file wins.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
                return dir.FullName;
        }
        throw new UsageException("--build must run inside the source tree (no Game.slnx above the current folder)");
    }
}
