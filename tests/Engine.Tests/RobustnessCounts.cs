namespace Engine.Tests;

/// <summary>How many cases a robustness test tries: a few in the suite, the full counts when
/// tools/robustness.sh sets the variable.</summary>
public static class RobustnessCounts
{
    public static int Get(string variable, int suiteDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out var n) && n > 0 ? n : suiteDefault;
}
