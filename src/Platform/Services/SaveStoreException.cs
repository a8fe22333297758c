namespace CardRunner.Platform;

/// <summary>The save cannot be used at all (it exists but cannot be read); starting over it would lose it.</summary>
public sealed class SaveStoreException(string message) : BadInputException(message);
