using System.Text;
using BuildRuntime.Settings;

public partial class LoadDllHelper
{
    /// <summary>The first <paramref name="length"/> characters of the key derived from the client key, character by character.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The length is negative or longer than the client key.</exception>
    public static string GetDllEnKey(int length)
    {
        string clientKey = SceneEnKeyHelper.GetClientEnKey();
        DllKeySettings s = BuildSettings.Current.DllKey;
        string alphabet = BuildSettings.Current.KeyAlphabet;

        var key = new StringBuilder(clientKey.Length);
        foreach (char c in clientKey)
        {
            int d = ((((c ^ s.XorConstant) + s.AddConstant) % s.RemainderA) & s.AndMask) | (c % s.RemainderB);
            key.Append(alphabet[(d + d % s.FinalModulus) % alphabet.Length]);
        }
        return key.ToString(0, length);
    }
}
