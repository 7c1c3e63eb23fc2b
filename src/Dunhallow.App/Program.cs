namespace Dunhallow.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(Dunhallow.Game.GameInfo.Title);
        return 0;
    }
}
