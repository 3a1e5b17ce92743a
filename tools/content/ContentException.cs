namespace ContentTools;

/// <summary>A fault in the content or the tools' data, reported as one line naming the file.</summary>
public sealed class ContentException(string message) : Exception(message);
