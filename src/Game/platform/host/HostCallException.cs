/// <summary>A call into the host failed: no such host class, no current activity, or no such query.
/// The bridge does not catch it; it reaches whoever asked.</summary>
public sealed class HostCallException(string message) : Exception(message);
