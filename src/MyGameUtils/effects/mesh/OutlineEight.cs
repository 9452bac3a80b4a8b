/// <summary>
/// An outline in eight directions (four diagonal copies at 0.707 of the distance, then four axis
/// copies) in the effect colour, with an optional enlarged drop shadow behind everything.
/// </summary>
public class OutlineEight : OutlineEightBase
{
}
