using BuildRuntime.Crypto;
using BuildRuntime.Settings;

/// <summary>The one rule by which a delivered logic file is deciphered for a loading mode; the loaders and the live reload both use it.</summary>
internal static class LogicCipher
{
    /// <summary>
    /// <see cref="AssemblyType.Ilr"/>: the password cipher, in place, unless <see cref="ILRBridge.isEncrypt"/> is off;
    /// <see cref="AssemblyType.Reflect"/>: AES under <paramref name="reflectKey"/>, or the build's Reflect logic key when
    /// none is given (the version check passes none).
    /// </summary>
    /// <exception cref="System.Security.Cryptography.CryptographicException">Reflect bytes that are not enciphered under the key.</exception>
    /// <exception cref="ArgumentOutOfRangeException">Mode <see cref="AssemblyType.None"/>, which loads no delivered logic.</exception>
    public static byte[] Decipher(byte[] logic, AssemblyType mode, string? reflectKey = null) => mode switch
    {
        AssemblyType.Ilr => ILRBridge.isEncrypt ? EnTUtils.DecryptBytes(logic, BuildSettings.Current.LogicPassword) : logic,
        AssemblyType.Reflect => ContentCiphers.DecipherReflectLogic(logic, string.IsNullOrEmpty(reflectKey) ? BuildSettings.Current.ReflectLogicKey : reflectKey),
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "mode None starts the logic built into the app and deciphers no delivered logic"),
    };
}
