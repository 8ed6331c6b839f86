namespace Server;

/// <summary>Settings the server cannot start with; its message is the one line an operator is shown, and holds no secret.</summary>
public sealed class SettingsException(string message) : Exception(message);
