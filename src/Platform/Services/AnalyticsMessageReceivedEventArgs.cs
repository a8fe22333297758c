/*
 * Hands an event's handlers one push message, which may be null.
 */
namespace CardRunner.Platform;

public sealed class AnalyticsMessageReceivedEventArgs(AnalyticsMessage? message) : EventArgs
{
    public AnalyticsMessage? Message { get; } = message;
}
