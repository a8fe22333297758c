namespace CardRunner.Platform.Ads;

/// <summary>Runs the ad network's callbacks: on its own thread in the game, synchronously or on a test clock in tests.</summary>
public interface IAdDispatcher
{
    /// <summary>Runs <paramref name="work"/> after <paramref name="delaySeconds"/>; work of equal due time runs in posting order.</summary>
    void Post(double delaySeconds, Action work);
}
