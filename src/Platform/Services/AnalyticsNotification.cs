namespace CardRunner.Platform;

/// <summary>The visible part of a push message.</summary>
public sealed record AnalyticsNotification(string? Title, string? Body);
