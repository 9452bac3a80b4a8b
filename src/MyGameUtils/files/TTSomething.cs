using Engine;

/// <summary>A placeholder component whose kinds the game logic names.</summary>
public class TTSomething : Component
{
    public enum SomethingEnum
    {
        ChuShi = 0,
        Qiang = 1,
        Jian = 2,
        Dao = 3,
        Wuqi = 4,
        FangJu = 5,
        YingYu = 6,
        ShanZi = 7,
        ZhanShi = 8,
        YingY = 9,
        Goods = 10,
    }

    protected override void OnStarted()
    {
    }

    public void HandleInt(int value)
    {
    }
}
