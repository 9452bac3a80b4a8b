using System.Globalization;
using System.Runtime.InteropServices;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;

/// <summary>
/// The password cipher: a byte substitution whose table is derived from a numeric code or a text
/// password by swap shuffles. Tables are cached per process; the first table of each form also
/// builds decoy tables, so that the real one is not alone in memory. The caches are shared by every thread
/// (the player packs on its content thread, tests pack side by side), so they are read and built under one lock.
/// </summary>
/// <remarks>
/// The decoy counts <c>CreateOtherNum</c> and <c>CreateOtherNum_Hard</c> live in EnTUtils.DecoyCounts.cs.
/// Enciphering and deciphering overwrite the caller's array and return it. The content tool
/// enciphers with <see cref="EncryptBytes(byte[], string)"/>, which builds the same tables.
/// </remarks>
public static partial class EnTUtils
{
    const string PasswordShort = "Password is short";

    static readonly Lock CacheGate = new();
    static readonly Dictionary<Elong, List<byte>> EncryptKeyDict = new();
    static readonly Dictionary<Elong, List<byte>> DecryptKeyDict = new();
    static bool IsInited;

    /// <summary>Moduli of the text form's final shuffle passes.</summary>
    public static List<Elong> Hard_ModList = BuildSettings.Current.PasswordCipher.HardModList.Select(m => new Elong(m)).ToList();

    static bool IsInited_Hard;
    static readonly List<EnStringKeyData> EncryptKeyDict_Hard = new();
    static readonly List<EnStringKeyData> DecryptKeyDict_Hard = new();

    /// <summary>One cached table of the text form.</summary>
    public class EnStringKeyData
    {
        public Estring Password;
        public List<byte> ValList;

        public EnStringKeyData(string password, List<byte> valList)
        {
            Password = new Estring(password);
            ValList = valList;
        }
    }

    /// <summary>Replaces every byte b by E[b] of the code's table.</summary>
    /// <exception cref="ArgumentException">"Password is short": the code is below 10^16 or is long.MaxValue.</exception>
    public static byte[] EncryptBytes(byte[] data, long code) => Substitute(data, CheckAndInitKeyArray(code, true));

    /// <summary>Replaces every byte b by D[b], the inverse of the code's table.</summary>
    /// <exception cref="ArgumentException">"Password is short": the code is below 10^16 or is long.MaxValue.</exception>
    public static byte[] DecryptBytes(byte[] data, long code) => Substitute(data, CheckAndInitKeyArray(code, false));

    /// <summary>Replaces every byte b by E[b] of the password's table.</summary>
    /// <exception cref="ArgumentException">"Password is short": fewer than 8 UTF-16 units.</exception>
    public static byte[] EncryptBytes(byte[] data, string password) => Substitute(data, CheckAndInitKeyArray(password, true));

    /// <summary>Replaces every byte b by D[b], the inverse of the password's table.</summary>
    /// <exception cref="ArgumentException">"Password is short": fewer than 8 UTF-16 units.</exception>
    public static byte[] DecryptBytes(byte[] data, string password) => Substitute(data, CheckAndInitKeyArray(password, false));

    /// <summary>The cached enciphering (true) or deciphering (false) table of a numeric code, built first if absent.</summary>
    /// <exception cref="ArgumentException">"Password is short"; nothing is cached then.</exception>
    public static List<byte> CheckAndInitKeyArray(long code, bool isEncrypt)
    {
        if (code < PasswordCipherSettings.MinNumericCode || code == long.MaxValue)
            throw new ArgumentException(PasswordShort);
        var key = new Elong(code);
        lock (CacheGate)
        {
            if (!EncryptKeyDict.ContainsKey(key))
                BuildNumeric(code);
            return isEncrypt ? EncryptKeyDict[key] : DecryptKeyDict[key];
        }
    }

    /// <summary>The cached enciphering (true) or deciphering (false) table of a text password, built first if absent.</summary>
    /// <exception cref="ArgumentException">"Password is short"; nothing is cached then.</exception>
    public static List<byte> CheckAndInitKeyArray(string password, bool isEncrypt)
    {
        ArgumentNullException.ThrowIfNull(password);
        ulong sum = 0;
        foreach (char unit in password)
            sum += unit;
        if (password.Length < PasswordCipherSettings.MinTextLength)
            throw new ArgumentException(PasswordShort);

        lock (CacheGate)
        {
            List<byte>? cached = GetKeyByPassword(password, isEncrypt);
            if (cached is not null)
                return cached;
            (List<byte> encrypt, List<byte> decrypt) = BuildText(password, sum);
            return isEncrypt ? encrypt : decrypt;
        }
    }

    static List<byte>? GetKeyByPassword(string password, bool isEncrypt)
    {
        foreach (EnStringKeyData entry in isEncrypt ? EncryptKeyDict_Hard : DecryptKeyDict_Hard)
        {
            if ((string)entry.Password == password)
                return entry.ValList;
        }
        return null;
    }

    static void BuildNumeric(long code)
    {
        PasswordCipherSettings s = BuildSettings.Current.PasswordCipher;
        List<byte> table = Descending();
        Pass(table, 255, code % s.Modulus1);
        Pass(table, 255, code % s.Modulus2);

        if (!IsInited && CreateOtherNum > 0)
        {
            IsInited = true;
            int count = CreateOtherNum;
            var random = new Random(ProtectedMath.ClockSeed());
            for (int k = 0; k < count; k++)
                BuildNumeric(k * (long)random.Next(s.DecoyRandomMin, s.DecoyRandomMax) + s.NumericDecoyBase);
        }

        // A decoy may already have stored this very code; its tables are the same.
        var key = new Elong(code);
        if (EncryptKeyDict.TryAdd(key, table))
            DecryptKeyDict[key] = Inverse(table);
    }

    static (List<byte> Encrypt, List<byte> Decrypt) BuildText(string password, ulong sum)
    {
        PasswordCipherSettings s = BuildSettings.Current.PasswordCipher;
        List<byte> table = Descending();
        for (int k = 0; k < password.Length; k++)
        {
            long v = (long)k * s.CharMultiplier + password[k];
            Pass(table, (int)Math.Min(v, 255), v);
        }
        foreach (Elong modulus in Hard_ModList)
        {
            long m = modulus;
            Pass(table, 255, sum == 0 ? m : (long)((ulong)m % sum));
        }

        if (!IsInited_Hard && CreateOtherNum_Hard > 0)
        {
            IsInited_Hard = true;
            int count = CreateOtherNum_Hard;
            var random = new Random(ProtectedMath.ClockSeed());
            for (int k = 0; k < count; k++)
            {
                long number = k * (long)random.Next(s.DecoyRandomMin, s.DecoyRandomMax) + s.TextDecoyBase;
                string decoy = s.TextDecoyPrefix + number.ToString(CultureInfo.InvariantCulture);
                ulong decoySum = 0;
                foreach (char unit in decoy)
                    decoySum += unit;
                BuildText(decoy, decoySum);
            }
        }

        List<byte> inverse = Inverse(table);
        EncryptKeyDict_Hard.Add(new EnStringKeyData(password, table));
        DecryptKeyDict_Hard.Add(new EnStringKeyData(password, inverse));
        return (table, inverse);
    }

    static List<byte> Descending()
    {
        var table = new List<byte>(ByteSubstitution.TableSize);
        for (int b = 255; b >= 0; b--)
            table.Add((byte)b);
        return table;
    }

    // One shuffle pass over indices 0..last: swap i with c mod (i + 1).
    static void Pass(List<byte> table, int last, long c)
    {
        Span<byte> t = CollectionsMarshal.AsSpan(table);
        for (int i = 0; i <= last; i++)
        {
            int j = (int)(c % (i + 1));
            (t[i], t[j]) = (t[j], t[i]);
        }
    }

    static List<byte> Inverse(List<byte> table)
    {
        var inverse = new byte[ByteSubstitution.TableSize];
        ByteSubstitution.Invert(CollectionsMarshal.AsSpan(table), inverse);
        return [.. inverse];
    }

    static byte[] Substitute(byte[] data, List<byte> table)
    {
        ArgumentNullException.ThrowIfNull(data);
        ByteSubstitution.Apply(data, CollectionsMarshal.AsSpan(table));
        return data;
    }
}
