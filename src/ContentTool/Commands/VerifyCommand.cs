/*
 * Checks a content tree with one verification key and reports each problem found. The key comes
 * from --public-key text or, failing that, from the key file, and ContentVerifier does the
 * checking. Problems are printed as results and give exit code 1, so scripts can rely on the code
 * alone.
 */
using System.CommandLine;
using System.Security.Cryptography;
using Content.Signing;
using Content.Verifying;

namespace ContentTool.Commands;

/// <summary>"verify": checks every folder of a content tree against the public key.</summary>
internal static class VerifyCommand
{
    public static Command Create(TextWriter results, TextWriter diagnostics)
    {
        var root = ToolCommandLine.RequiredText("--root", "DIR", "Content tree to check.");
        var publicKey = ToolCommandLine.OptionalText("--public-key", "BASE64", "The key in the app's settings (default: the public part of --key).");
        var key = ToolCommandLine.KeyOption();
        var command = new Command("verify", "Check a content tree against the public key: signature, app version, both digests, the \"l\" entry, jump targets.")
        {
            root, publicKey, key,
        };
        command.SetGuardedAction(results, diagnostics, (parsed, output) =>
        {
            string rootDir = ToolCommandLine.Folder("--root", parsed.GetRequiredValue(root), mayBeNew: false);
            ECDsa verifyKey;
            // When both options are given, --public-key wins and --key is not read.
            if (parsed.GetValue(publicKey) is { } text)
            {
                try
                {
                    verifyKey = ContentSignature.ImportPublicKey(text);
                }
                catch (FormatException e)
                {
                    // The guarded action does not catch FormatException, so it is converted here
                    // to give the usage exit code.
                    throw new UsageException("--public-key is " + e.Message);
                }
            }
            else
            {
                verifyKey = SigningKeyStore.Load(parsed.GetValue(key) ?? SigningKeyStore.DefaultPath());
            }

            // Disposes the key whichever branch supplied it.
            using (verifyKey)
            {
                var problems = ContentVerifier.Verify(rootDir, verifyKey, output.Detail);
                foreach (string p in problems)
                    output.Result("problem: " + p);
                output.Result(problems.Count == 0 ? "verify: the content tree is sound" : $"verify: {problems.Count} problem(s)");
                return problems.Count == 0 ? 0 : 1;
            }
        });
        return command;
    }
}
