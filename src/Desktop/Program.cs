namespace Desktop;

public static class Program
{
    /// <summary>The game's setup the player runs; the demo until the game registers its own.</summary>
    public static IGameSetup CreateSetup() => new DemoSetup();

    public static int Main(string[] args) => GameRunner.Run(args, CreateSetup(), Console.Out, Console.Error);
}
