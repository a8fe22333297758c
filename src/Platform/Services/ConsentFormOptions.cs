namespace CardRunner.Platform;

/// <summary>How the consent stand-in behaves on this machine.</summary>
public sealed record ConsentFormOptions
{
    /// <summary>False: consent is not needed here, the form is never shown (a world no host configured).</summary>
    public bool Required { get; init; } = true;
    /// <summary>Where the answer is kept; null keeps it in memory only.</summary>
    public string? FilePath { get; init; }
    /// <summary>Answer given by the stand-in itself when nobody can (headless, autoplay); null waits for the player.</summary>
    public ConsentFormAnswer? AutoAnswer { get; init; }
    /// <summary>Real seconds the form stays up before the automatic answer.</summary>
    public float AutoAnswerSeconds { get; init; }
    /// <summary>Makes the consent information update fail with this text (tests, trying the error path).</summary>
    public string? UpdateError { get; init; }
    /// <summary>Makes loading the form fail with this text.</summary>
    public string? FormError { get; init; }
}
