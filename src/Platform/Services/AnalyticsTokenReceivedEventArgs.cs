namespace CardRunner.Platform;

/// <summary>A new registration token of the push-messaging service; a credential, never to be logged.</summary>
public sealed class AnalyticsTokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}
