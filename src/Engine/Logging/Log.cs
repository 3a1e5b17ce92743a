namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line per entry, to any number of sinks (console, a file, a test's list).</summary>
public sealed class Log
{
    private readonly List<(Action<LogLevel, string> write, string name)> sinks = new();

    /// <summary>The lines kept in memory, newest last, up to <see cref="KeepLines"/> (tests and the dump read them).</summary>
    public List<string> Lines { get; } = new();
    public int KeepLines { get; set; } = 5000;
    public int ErrorCount { get; private set; }

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add((sink, "a log output"));

    /// <summary>Adds a sink; <paramref name="name"/> names it in the line written if it ever fails.</summary>
    public void AddSink(Action<LogLevel, string> sink, string name) => sinks.Add((sink, name));

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        // One entry is one line: a message with line breaks would break line-based readers of the log.
        if (message.Contains('\n') || message.Contains('\r'))
            message = message.Replace("\r\n", " | ").Replace('\n', ' ').Replace('\r', ' ');
        // Names and values from files and arguments reach the terminal: no escape sequences through.
        message = LogText.Escape(message);
        if (level == LogLevel.Error) ErrorCount++;
        if (Lines.Count >= KeepLines) Lines.RemoveRange(0, KeepLines / 2);
        Lines.Add(message);
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i].write(level, message); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                // A full disk or a closed output must not stop the game: drop that output, say so on the others.
                var failed = sinks[i];
                sinks.RemoveAt(i--);
                Write(LogLevel.Error, $"Log: {failed.name} failed ({e.Message}); it gets no more lines.");
            }
        }
    }

    public bool Contains(string line) => Lines.Contains(line);

    internal void Reset()
    {
        Lines.Clear();
        ErrorCount = 0;
    }

    /// <summary>A sink that writes plain lines to a text writer, errors prefixed so they stand out.</summary>
    public static Action<LogLevel, string> WriterSink(TextWriter writer) => (level, msg) =>
    {
        lock (writer)
        {
            writer.WriteLine(level switch { LogLevel.Error => "ERROR: " + msg, LogLevel.Warning => "WARNING: " + msg, _ => msg });
            writer.Flush();
        }
    };
}
