using System.CommandLine;
using Content.Signing;

namespace ContentTool.Commands;

/// <summary>"keygen": makes the signing key if there is none and prints its public key for the app's settings.</summary>
internal static class KeygenCommand
{
    public static Command Create(TextWriter results, TextWriter diagnostics)
    {
        var key = ToolCommandLine.KeyOption();
        var command = new Command("keygen", "Make the signing key if there is none and print its public key for the app's settings.") { key };
        command.SetGuardedAction(results, diagnostics, (parsed, output) =>
        {
            using var signing = Keys.LoadOrCreate(parsed.GetValue(key), output);
            output.Result(ContentSignature.ExportPublicKey(signing));
            return 0;
        });
        return command;
    }
}
