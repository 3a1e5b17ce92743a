namespace Engine;

/// <summary>A line of an input script could not be read; the message is "file:line: what".</summary>
public sealed class InputScriptException(string message) : Exception(message);
