namespace CardRunner.Platform;

/// <summary>How the device reaches the internet.</summary>
public enum ReachabilityStatus
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
