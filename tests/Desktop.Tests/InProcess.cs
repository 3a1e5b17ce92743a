using Desktop;

namespace Desktop.Tests;

/// <summary>Runs the player's entry in this process, with its output captured. Only for headless
/// runs and errors found before a window would open: a window crashes the process it fails in.</summary>
internal static class InProcess
{
    public static (int code, string stdout, string stderr) Run(params string[] args) => Run(new DemoSetup(), args);

    public static (int code, string stdout, string stderr) Run(IGameSetup setup, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameRunner.Run(args, setup, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
