namespace CardRunner.Platform;

/// <summary>What the player said on the consent form.</summary>
public enum ConsentFormAnswer
{
    Consented,
    Declined,
}
