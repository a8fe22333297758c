namespace CardRunner.Platform;

/// <summary>The parameters of a consent information update.</summary>
public sealed record ConsentFormRequest
{
    /// <summary>The player is under the age of consent: the form is then never shown and nothing is personalised.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}
