using BuildRuntime.Settings;

/// <summary>The text scrambler offered to the game logic.</summary>
public static class TClassEx
{
    const int TableLength = 63;

    static int Mods;
    static int[] NumMods = [];
    static int[] Encryptods = [];
    static readonly int[] EncryptMods = new int[TableLength];
    static readonly int[] EnddcryptMods = new int[TableLength];
    static volatile bool IsInited;
    static readonly object initLock = new();
    static int tableBuilds;

    /// <summary>
    /// XORs every UTF-16 unit of <paramref name="text"/> with the key number and a position table;
    /// scrambling the result again with the same number gives the text back. Null gives "".
    /// </summary>
    public static string ToEncString(string? text, int m)
    {
        if (!IsInited)
            Dadiinit1();
        if (text is null)
            return "";

        ToEncStringSettings s = BuildSettings.Current.ToEncString;
        int key = m;
        if (key == 0 || Math.Abs((long)key) >= s.Bound)
            key = key % s.FormulaModulus + s.FormulaOffset;
        char low = (char)key;

        return string.Create(text.Length, text, (units, source) =>
        {
            for (int i = 0; i < units.Length; i++)
                units[i] = (char)(source[i] ^ low ^ EncryptMods[i % TableLength]);
        });
    }

    // Builds the table exactly once, even when several threads make the first call together;
    // the flag is raised only after the table is complete.
    static void Dadiinit1()
    {
        lock (initLock)
        {
            if (IsInited)
                return;
            ToEncStringSettings s = BuildSettings.Current.ToEncString;
            Mods = s.Mods;
            NumMods = [.. s.NumMods];
            Encryptods = [.. s.Encryptods];
            for (int i = 0; i < TableLength; i++)
            {
                int v = unchecked(Encryptods[i % Encryptods.Length] * NumMods[i % NumMods.Length] + Mods * (i + 1)) & 0xFFFF;
                EncryptMods[i] = v;
                // XOR undoes itself, so the deciphering table is the same.
                EnddcryptMods[i] = v;
            }
            tableBuilds++;
            IsInited = true;
        }
    }
}
