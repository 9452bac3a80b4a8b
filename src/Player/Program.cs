namespace Player;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("player");
        return 0;
    }
}
