namespace CardRunner.Platform.Ads;

/// <summary>Runs every callback at once on the posting thread, ignoring latencies (tests).</summary>
public sealed class SynchronousAdDispatcher : IAdDispatcher
{
    public void Post(double delaySeconds, Action work) => work();
}
