namespace Desktop;

/// <summary>
/// The command line read one option at a time: "--name value" or "--name=value". Hands out the
/// option's name, then its value or the check that it has none; every fault is a
/// <see cref="CommandLineException"/> naming the option.
/// </summary>
internal sealed class CommandLineArguments(IReadOnlyList<string> args)
{
    private int next;
    private string? inline;

    public string Name { get; private set; } = "";

    /// <summary>Moves to the next option; false at the end of the line.</summary>
    public bool MoveNext()
    {
        if (next >= args.Count) return false;
        var arg = args[next++];
        if (!arg.StartsWith("--", StringComparison.Ordinal) && arg != "-h")
            throw new CommandLineException($"unexpected argument '{arg}' (options start with --; see --help)");
        int eq = arg.IndexOf('=');
        (Name, inline) = eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
        return true;
    }

    /// <summary>The option's value: after '=', else the next argument.</summary>
    public string Value(string what)
    {
        if (inline != null) return inline;
        if (next >= args.Count) throw new CommandLineException($"{Name}: expected {what}");
        return args[next++];
    }

    /// <summary>A flag that may take one of <paramref name="words"/> as its value: after '=' (which must be
    /// one of them), else the next argument when it is one of them; null when none is given.</summary>
    public string? OptionalWord(params string[] words)
    {
        if (inline != null)
            return words.Contains(inline, StringComparer.Ordinal) ? inline
                : throw new CommandLineException($"{Name}: expected {string.Join(" or ", words)} or no value, got '{inline}'");
        if (next < args.Count && words.Contains(args[next], StringComparer.Ordinal)) return args[next++];
        return null;
    }

    /// <summary>Checks that a flag was given no value.</summary>
    public void Flag()
    {
        if (inline != null) throw new CommandLineException($"{Name}: takes no value, got '{inline}'");
    }
}
