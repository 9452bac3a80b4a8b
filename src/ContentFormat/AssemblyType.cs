/// <summary>How the game logic is obtained and started.</summary>
public enum AssemblyType
{
    None = 0,
    Reflect = 1,
    Ilr = 2,
}
