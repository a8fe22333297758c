namespace CardRunner.Platform;

/// <summary>A push message: its sender and its notification, if any.</summary>
public sealed record AnalyticsMessage(string? From, AnalyticsNotification? Notification);
