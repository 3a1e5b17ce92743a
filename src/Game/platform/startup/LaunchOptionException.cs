/// <summary>A launch option the game cannot use (a level without a record, a language it cannot read);
/// the message is one line naming the option and what it expected.</summary>
public sealed class LaunchOptionException(string message) : Exception(message);
