namespace CardRunner.Platform;

/// <summary>How a request to the store's review service ended.</summary>
public enum InAppReviewErrorCode
{
    NoError,
    PlayStoreNotFound,
    ErrorValue,
}
