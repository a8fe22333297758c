namespace CardRunner.Platform;

/// <summary>Whether the consent form still has to be shown.</summary>
public enum ConsentFormStatus
{
    Unknown,
    Required,
    NotRequired,
    Obtained,
}
