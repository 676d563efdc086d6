namespace Velmora.State;

/// <summary><c>settings.toml</c> cannot be used as it stands; the message says why, for the log.</summary>
public sealed class SettingsFileException(string problem) : Exception(problem);
