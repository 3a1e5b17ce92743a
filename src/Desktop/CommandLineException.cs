namespace Desktop;

/// <summary>A wrong option or value; the message is one line that names it.</summary>
public sealed class CommandLineException(string message) : Exception(message);
