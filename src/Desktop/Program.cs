namespace Desktop;

public static class Program
{
    /// <summary>The game's setup the player runs: the game inside the simulated host activity.</summary>
    public static IGameSetup CreateSetup() => new Host.HostedGameSetup();

    public static int Main(string[] args)
    {
        var crashes = new CrashReport(Console.Error);
        crashes.WatchOtherThreads();
        return crashes.ExitCode(GameRunner.Run(args, CreateSetup(), Console.Out, Console.Error, crashes));
    }
}
