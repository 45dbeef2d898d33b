namespace FarmGame;

/// <summary>Starts the game in a desktop window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("FarmGame: the window is not wired yet.");
        return 0;
    }
}
