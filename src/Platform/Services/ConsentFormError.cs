namespace CardRunner.Platform;

/// <summary>Why a consent update or the form failed.</summary>
public sealed record ConsentFormError(int ErrorCode, string Message)
{
    public const int InternalError = 1;
    public const int StorageError = 2;
    public const int FormUnavailable = 3;

    public override string ToString() => Message;
}
