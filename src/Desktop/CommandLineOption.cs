namespace Desktop;

/// <summary>
/// One option of the player's command line: its name (and a short alias), the value it takes
/// (null for a flag), what that value must be, the line --help shows, and how it goes into the
/// <see cref="LaunchOptions"/>. <see cref="Expects"/> is the one text of the option's range: the
/// error names it, --help and the README state it.
/// </summary>
internal sealed record CommandLineOption(string Name, string? Value, string Expects, string Help, Func<LaunchOptions, string, LaunchOptions> Apply)
{
    public string? Alias { get; init; }

    /// <summary>For an option whose value may be left out: the words it may take.</summary>
    public IReadOnlyList<string>? Words { get; init; }

    public bool IsFlag => Value is null;

    /// <summary>An option given alone or with one of a few words ("--autodrive", "--autodrive keys").</summary>
    public static CommandLineOption Optional(string name, string[] words, string help, Func<LaunchOptions, string?, LaunchOptions> apply) =>
        new(name, "[" + string.Join("|", words) + "]", string.Join(" or ", words) + " or no value", help, (o, v) => apply(o, v.Length == 0 ? null : v))
        {
            Words = words,
        };

    /// <summary>A flag: given or not, no value.</summary>
    public static CommandLineOption Flag(string name, string help, Func<LaunchOptions, LaunchOptions> apply) =>
        new(name, null, "", help, (o, _) => apply(o));

    /// <summary>The line of --help: name, value and help, with the value's range.</summary>
    public string UsageLine
    {
        get
        {
            var left = Value is null ? Name : $"{Name} {Value}";
            var range = Expects.Length == 0 ? "" : $" ({Value}: {Expects})";
            return $"  {left,-22}{Help}{range}";
        }
    }
}
