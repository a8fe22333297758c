namespace CardRunner.Platform;

/// <summary>What the review stand-in does, so every path of the game can be tried.</summary>
public enum InAppReviewBehaviour
{
    /// <summary>The request gives review info and the review dialog opens.</summary>
    Works,
    /// <summary>The request completes with an error code.</summary>
    RequestFails,
    /// <summary>The request completes without an error but carries no review info.</summary>
    NoReviewInfo,
    /// <summary>Making the client throws, as on a device without the store.</summary>
    ClientFails,
}
