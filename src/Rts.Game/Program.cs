namespace Rts.Game;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    /// <summary>Starts the game.</summary>
    public static int Main(string[] args)
    {
        Console.WriteLine("Slimefront: the window host is not built yet.");
        return 0;
    }
}
