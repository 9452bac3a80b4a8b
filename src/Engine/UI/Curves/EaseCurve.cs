namespace Engine.UI;

/// <summary>
/// A curve through keys, cubic between neighbours (Hermite, using each key's slopes). Times before the
/// first key read the first value and times after the last read the last value.
/// </summary>
/// <remarks>A new curve is the straight line from (0, 0) to (1, 1).</remarks>
[Serializable]
public sealed class EaseCurve
{
    public List<EaseKey> Keys = [new EaseKey(0f, 0f, 1f, 1f), new EaseKey(1f, 1f, 1f, 1f)];

    public EaseCurve()
    {
    }

    public EaseCurve(params EaseKey[] keys) => Keys = [.. keys];

    public static EaseCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new EaseCurve(new EaseKey(t0, v0, slope, slope), new EaseKey(t1, v1, slope, slope));
    }

    public static EaseCurve Constant(float value) => new(new EaseKey(0f, value), new EaseKey(1f, value));

    public int Length => Keys.Count;

    public float Evaluate(float time)
    {
        var keys = Keys;
        var n = keys.Count;
        if (n == 0)
            return 0f;
        if (n == 1 || time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[n - 1].Time)
            return keys[n - 1].Value;

        // Keys are few; a linear scan beats keeping them sorted elsewhere.
        var i = 1;
        while (i < n - 1 && keys[i].Time < time)
            i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        var u = (time - a.Time) / span;
        var u2 = u * u;
        var u3 = u2 * u;
        var h00 = 2f * u3 - 3f * u2 + 1f;
        var h10 = u3 - 2f * u2 + u;
        var h01 = -2f * u3 + 3f * u2;
        var h11 = u3 - u2;
        return h00 * a.Value + h10 * span * a.OutSlope + h01 * b.Value + h11 * span * b.InSlope;
    }
}
