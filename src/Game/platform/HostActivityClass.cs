using Engine;

/// <summary>
/// Puts an <see cref="IHostActivity"/> behind the bridge's calls by name: the static methods of the
/// host class and the integer queries of the current activity. An unknown method name, or a call
/// with the wrong arguments, is logged and ignored; an unknown query has no answer and fails.
/// </summary>
public sealed class HostActivityClass(IHostActivity host, Log log) : IAndroidClass, IAndroidObject
{
    public IHostActivity Host { get; } = host;

    /// <summary>Registers the host under <paramref name="classPath"/> and makes it the current activity.</summary>
    public static HostActivityClass Install(AndroidBridge bridge, string classPath, IHostActivity host, Log log)
    {
        var c = new HostActivityClass(host, log);
        bridge.RegisterClass(classPath, c);
        bridge.CurrentActivity = c;
        return c;
    }

    public void CallStatic(string method, object?[] args)
    {
        if (method == HostActivityContract.AndroidToast)
        {
            if (args is [string text]) Host.AndroidToast(text);
            else log.Warning($"Host: {method} expects one text, got {args.Length} argument(s); ignored.");
            return;
        }
        Action? call = method switch
        {
            HostActivityContract.ShowInsert => Host.ShowInsert,
            HostActivityContract.ShowBanner => Host.ShowBanner,
            HostActivityContract.ShowVideo => Host.ShowVideo,
            HostActivityContract.Yszc => Host.Yszc,
            HostActivityContract.More => Host.More,
            HostActivityContract.ExitGame => Host.ExitGame,
            HostActivityContract.EnterVivoGameCenter => Host.EnterVivoGameCenter,
            _ => null,
        };
        if (call is null)
        {
            log.Warning($"Host: unknown method '{method}'; ignored.");
            return;
        }
        if (args.Length != 0)
        {
            log.Warning($"Host: {method} takes no arguments, got {args.Length}; ignored.");
            return;
        }
        call();
    }

    public int CallInt(string method)
    {
        switch (method)
        {
            case HostActivityContract.GetGGtype: return Host.GetGGtype();
            case HostActivityContract.GetLanguageType: return Host.GetLanguageType();
        }
        log.Warning($"Host: unknown query '{method}'.");
        throw new HostCallException($"the host activity has no query '{method}'");
    }
}
