namespace CardRunner.Game.Content;

/// <summary>One item level of a character's item kind.</summary>
public sealed record ItemContent(int Level, string Sprite, int FavorValue);
