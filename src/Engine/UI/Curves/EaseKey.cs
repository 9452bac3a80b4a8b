namespace Engine.UI;

/// <summary>One key of an <see cref="EaseCurve"/>: a time, a value and the slopes arriving and leaving.</summary>
[Serializable]
public struct EaseKey
{
    public float Time;
    public float Value;
    public float InSlope;
    public float OutSlope;

    public EaseKey(float time, float value, float inSlope = 0f, float outSlope = 0f)
    {
        Time = time;
        Value = value;
        InSlope = inSlope;
        OutSlope = outSlope;
    }
}
