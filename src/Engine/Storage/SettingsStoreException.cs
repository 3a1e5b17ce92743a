namespace Engine;

/// <summary>A settings folder or file the store cannot use; the message is one line naming it.</summary>
public sealed class SettingsStoreException(string message) : Exception(message);
