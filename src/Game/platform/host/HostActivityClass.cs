using Engine;

/// <summary>
/// Puts an <see cref="IHostActivity"/> behind the bridge's calls by name: the static methods of the
/// host class and the integer queries of the current activity. An unknown method or query, or a
/// call with the wrong arguments, fails with <see cref="HostCallException"/>: like a phone's native
/// bridge, the error goes to whoever made the call, whose component guard logs it.
/// </summary>
public sealed class HostActivityClass(IHostActivity host) : IAndroidClass, IAndroidObject
{
    public IHostActivity Host { get; } = host;

    /// <summary>Registers the host under <paramref name="classPath"/> and makes it the current activity.</summary>
    public static HostActivityClass Install(AndroidBridge bridge, string classPath, IHostActivity host)
    {
        var c = new HostActivityClass(host);
        bridge.RegisterClass(classPath, c);
        bridge.CurrentActivity = c;
        return c;
    }

    public void CallStatic(string method, object?[] args)
    {
        if (method == HostActivityContract.AndroidToast)
        {
            if (args is not [string text])
                throw new HostCallException($"host method '{method}' takes one text, got {Describe(args)}");
            Host.AndroidToast(text);
            return;
        }
        if (!HostActivityContract.StaticMethods.Contains(method)) throw new HostCallException($"the host activity has no static method '{method}'");
        if (args.Length != 0) throw new HostCallException($"host method '{method}' takes no arguments, got {Describe(args)}");
        // Called straight, not through a delegate: an advertisement comes in the middle of play and allocates nothing.
        switch (method)
        {
            case HostActivityContract.ShowInsert: Host.ShowInsert(); break;
            case HostActivityContract.ShowBanner: Host.ShowBanner(); break;
            case HostActivityContract.ShowVideo: Host.ShowVideo(); break;
            case HostActivityContract.Yszc: Host.Yszc(); break;
            case HostActivityContract.More: Host.More(); break;
            case HostActivityContract.ExitGame: Host.ExitGame(); break;
            default: Host.EnterVivoGameCenter(); break;
        }
    }

    public int CallInt(string method)
    {
        switch (method)
        {
            case HostActivityContract.GetGGtype: return Host.GetGGtype();
            case HostActivityContract.GetLanguageType: return Host.GetLanguageType();
        }
        throw new HostCallException($"the host activity has no query '{method}'");
    }

    private static string Describe(object?[] args) =>
        args.Length == 0 ? "no arguments" : $"{args.Length} argument(s) ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})";
}
