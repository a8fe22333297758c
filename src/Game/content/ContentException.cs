namespace CardRunner.Game.Content;

/// <summary>A data file under the assets folder breaks a limit the game relies on; the message names the file, the entry and the limit.</summary>
public sealed class ContentException(string message) : GameStartException(message);
