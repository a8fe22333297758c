namespace CardRunner.Platform;

/// <summary>The settings file cannot be used; the message names the file and what is wrong with it.</summary>
public sealed class SettingsFileException(string message) : BadInputException(message);
