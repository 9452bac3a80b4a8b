/// <summary>The password cipher's decoy counts; start-up raises them before the cipher is first used.</summary>
public static partial class EnTUtils
{
    /// <summary>Decoy tables built before the real one (numeric code form).</summary>
    public static Eint CreateOtherNum = new(6);

    /// <summary>Decoy tables built before the real one (text password form).</summary>
    public static Eint CreateOtherNum_Hard = new(3);
}
