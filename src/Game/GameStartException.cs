using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The game cannot start (bad settings, an unusable data folder); the message names what is wrong. Exit code 2.</summary>
public class GameStartException(string message) : BadInputException(message);
