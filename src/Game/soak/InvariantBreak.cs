namespace CardRunner.Game;

/// <summary>The first rule of the game a soak run found broken: which, at which frame, and what was seen.</summary>
public sealed record InvariantBreak(string Name, int Frame, string Detail);
