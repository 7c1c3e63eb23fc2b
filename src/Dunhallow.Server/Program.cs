namespace Dunhallow.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Dunhallow local server");
        return 0;
    }
}
