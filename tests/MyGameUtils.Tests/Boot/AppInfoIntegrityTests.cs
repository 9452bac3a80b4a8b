/*
 * Checks that a boot acts on an app info document only if its signature covers what it says and
 * its sequence is not below the one stored for that app version. Each test packs releases into the
 * content folder, edits or swaps the files behind the loopback server, boots, and then reads the
 * window, the stored settings and the server's request list. Pack has to come before Tamper and
 * DocumentText, because both work on the document already on disk.
 */
using System.Text.Json.Nodes;
using Content.Packing;
using Engine;
using PlatformStandIns;

namespace MyGameUtils.Tests.Boot;

/// <summary>What the player acts on is what the studio signed: every member, and no older release than one already seen.</summary>
public sealed class AppInfoIntegrityTests : BootEnvironment
{
    const string AppInfoFailed = "获取游戏信息失败0:";
    const string AppInfoPath = "/Android/1.0.0/Self/AppInfo.html";

    string DocumentText(string appVersion = AppVersion) =>
        System.Text.Encoding.UTF8.GetString(NetUtils.DecryptBytesCSharpToCSharp(File.ReadAllBytes(ContentFile(appVersion, ContentPacker.AppInfoFile))));

    /// <summary>Rewrites the signed document without signing it again.</summary>
    void Tamper(Action<JsonObject> change)
    {
        var document = (JsonObject)JsonNode.Parse(DocumentText())!;
        change(document);
        // WriteAppInfo only enciphers the text, so the Signature member, if still there, belongs
        // to the content before the change.
        WriteAppInfo(AppVersion, document.ToJsonString());
    }

    /// <summary>
    /// A refusal has to stop the boot early: the reason is in the status line, no assembly is
    /// loaded, the built-in screen does not step in, and the server saw requests for the app info
    /// of 1.0.0 alone, so neither a package nor a jump target was asked for.
    /// </summary>
    void AssertRefused(string reason)
    {
        StepUntil(() => MessageShown, "the refusal");
        Assert.Equal(AppInfoFailed + reason, Window!.View!.DescText!.Text);
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
        Assert.False(BuiltInScreenShown);
        Assert.DoesNotContain(Server.Requests, r => !r.StartsWith(AppInfoPath, StringComparison.Ordinal));
    }

    public static TheoryData<string, string> Tamperings => new()
    {
        { "an unsigned member", "app info signature is not valid" },
        { "an inserted VerJump", "app info signature is not valid" },
        { "a changed VerJump", "app info signature is not valid" },
        { "a removed VerJump", "app info signature is not valid" },
        { "a changed LogicVersion", "app info signature is not valid" },
        { "a changed Sequence", "app info signature is not valid" },
        { "a repeated LogicVersion", "app info repeats the member \"LogicVersion\"" },
        { "no signature", "app info lacks Signature" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_document_with_anything_unsigned_is_refused(string tampering, string reason)
    {
        // Changing or removing VerJump needs a signed one to start from; the other cases pack
        // without it, so an inserted one is new to the document.
        Pack(2f, verJump: tampering is "a changed VerJump" or "a removed VerJump" ? new Dictionary<string, string> { ["0.9.0"] = "1.0.0" } : null);
        // The jump target really exists, so a forged VerJump would have logic to lead to if the
        // boot followed it.
        Pack(3f, "1.1.0");
        switch (tampering)
        {
            case "an unsigned member": Tamper(d => d["Extra"] = 1); break;
            case "an inserted VerJump": Tamper(d => d["VerJump"] = new JsonObject { ["1.0.0"] = "1.1.0" }); break;
            case "a changed VerJump": Tamper(d => d["VerJump"] = new JsonObject { ["0.9.0"] = "1.0.0", ["1.0.0"] = "1.1.0" }); break;
            case "a removed VerJump": Tamper(d => d.Remove("VerJump")); break;
            case "a changed LogicVersion": Tamper(d => d["LogicVersion"] = 3); break;
            // A raised sequence is not older than a release already seen, so the refusal has to
            // come from the signature.
            case "a changed Sequence": Tamper(d => d["Sequence"] = (long)d["Sequence"]! + 1); break;
            case "a repeated LogicVersion":
                // A JsonObject holds a name once, so the second LogicVersion is spliced into the
                // text just before the last closing brace.
                string text = DocumentText();
                WriteAppInfo(AppVersion, text.Insert(text.LastIndexOf('}'), ", \"LogicVersion\": 3"));
                break;
            case "no signature": Tamper(d => d.Remove("Signature")); break;
        }
        Boot();
        AssertRefused(reason);
        Assert.False(StoredSettings.HasKey("LogicVersion"));
    }

    [Fact]
    public void The_same_document_signed_again_is_accepted_whatever_its_member_order_and_spacing()
    {
        // The jump makes the result depend on a nested member: logic 3 runs only if VerJump is
        // still understood after the reordering.
        Pack(2f, verJump: new Dictionary<string, string> { ["1.0.0"] = "1.1.0" });
        Pack(3f, "1.1.0");
        var document = (JsonObject)JsonNode.Parse(DocumentText())!;
        var reordered = new JsonObject();
        // The clone is needed because a JsonNode that already has a parent cannot be added to
        // another object.
        foreach (var (name, value) in document.Reverse().ToList())
            reordered[name] = value?.DeepClone();
        WriteAppInfo(AppVersion, reordered.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = false }));

        Boot();
        WaitForHandOver();
        AssertHotUpdated(3f);
    }

    [Fact]
    public void A_replayed_older_release_is_refused_and_what_runs_stays()
    {
        Pack(2f);
        // The next Pack writes to the same two files, so the older release's bytes are read before
        // they are replaced.
        byte[] oldAppInfo = File.ReadAllBytes(ContentFile(AppVersion, ContentPacker.AppInfoFile));
        byte[] oldPackage = File.ReadAllBytes(ContentFile(AppVersion, ContentPacker.PackageFile));
        var current = Pack(3f);
        Boot();
        WaitForHandOver();
        AssertHotUpdated(3f);
        Assert.Equal(current.Sequence.ToString(System.Globalization.CultureInfo.InvariantCulture), StoredSettings.GetString(LoadDllHelper.SequenceKeyPrefix + AppVersion));

        // Whoever sits on the line hands out the older signed release again.
        File.WriteAllBytes(ContentFile(AppVersion, ContentPacker.AppInfoFile), oldAppInfo);
        File.WriteAllBytes(ContentFile(AppVersion, ContentPacker.PackageFile), oldPackage);
        // AssertRefused looks at the whole request list, so the package request of the first boot
        // must be gone before the second one.
        Server.Requests.Clear();
        HotUpdateRuntime.Reset();
        Boot();

        // The replayed document still carries a good signature; what gives it away is a sequence
        // one below the stored number.
        AssertRefused($"app info release {current.Sequence - 1} is older than release {current.Sequence} already accepted");
        Assert.Equal("获取游戏信息失败,请检查网络或稍后重试（若检测网络正常后仍多次失败，请联系官方或等一段时间再重试）", Window!.View!.MessageContentText!.Text);
        Assert.Equal(3f, StoredSettings.GetFloat("LogicVersion"));
        Assert.True(File.Exists(Path.Combine(LogicFolder, "3", "l")));
    }

    [Fact]
    public void A_deliberate_rollback_is_a_newer_release_of_older_logic_and_is_accepted()
    {
        var bad = Pack(3f);
        Boot();
        WaitForHandOver();
        AssertHotUpdated(3f);

        // The logic version goes down from 3 to 2 while the sequence goes up, and it is the
        // sequence that decides whether a release is too old.
        var rollback = Pack(2f);
        Assert.True(rollback.Sequence > bad.Sequence);
        Assert.Equal(3f, rollback.PreviousLogicVersion);
        HotUpdateRuntime.Reset();
        Boot();
        WaitForHandOver();

        Assert.False(MessageShown);
        Assert.Equal(2f, StoredSettings.GetFloat("LogicVersion"));
        // The folder of logic 3 is gone after the rollback, leaving version 2 as the one copy on
        // disk.
        Assert.Equal(["2"], Directory.GetDirectories(LogicFolder).Select(Path.GetFileName));
        Assert.Single(HotUpdateRuntime.LoadedFromBytes);
    }

    [Fact]
    public void Releases_are_counted_per_app_version_so_a_jump_target_keeps_its_own_count()
    {
        // Two releases of 1.1.0 against one of 1.0.0 make the counts differ, so a number stored
        // under the wrong version would be noticed below.
        Pack(3f, "1.1.0");
        Pack(3f, "1.1.0");
        Pack(2f, verJump: new Dictionary<string, string> { ["1.0.0"] = "1.1.0" });
        Boot();
        WaitForHandOver();
        AssertHotUpdated(3f);
        // NextSequence is one above the sequence in the packed document, so subtracting 1 gives
        // that document's own number.
        Assert.Equal(NextSequence("1.1.0") - 1, long.Parse(StoredSettings.GetString(LoadDllHelper.SequenceKeyPrefix + "1.1.0"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(NextSequence("1.0.0") - 1, long.Parse(StoredSettings.GetString(LoadDllHelper.SequenceKeyPrefix + "1.0.0"), System.Globalization.CultureInfo.InvariantCulture));
    }
}
