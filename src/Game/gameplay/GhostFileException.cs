/// <summary>A ghost file the game cannot use, with the reason.</summary>
public sealed class GhostFileException(string reason) : Exception(reason);
