namespace Morvane.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The game is being assembled.");
        return 0;
    }
}
