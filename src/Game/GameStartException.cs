namespace CardRunner.Game;

/// <summary>The game cannot start (broken content data, bad settings); the message names what is wrong. Exit code 2.</summary>
public sealed class GameStartException(string message) : Exception(message);
