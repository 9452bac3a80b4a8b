/// <summary>Drawing-order bands of world renderers.</summary>
public enum SortOrderType
{
    Ground = 0,
    GroundMax = 9999,
    Role = 10000,
    RoleMax = 19999,
    Upper = 20000,
    UpperMax = 29999,
    Overlay = 30000,
}
