using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Asks for privacy consent when its scene starts, and shows the app-open ad of the app's start.</summary>
public class GDPR : Behaviour
{
    GameLog _log = null!;
    ConsentForm _consent = null!;

    protected override void Start()
    {
        _log = Log;
        _consent = ConsentForm.For(World);
        var request = new ConsentFormRequest { TagForUnderAgeOfConsent = false };
        _consent.Update(request, OnConsentInfoUpdated);
        // Not waiting for the update: the start's ad is already loaded when this scene opens.
        ShowAppOpenAd();
    }

    void ShowAppOpenAd()
    {
        var ads = ADMob.Instance;
        if (ads == null || !ads.isNewStart) return;
        ads.isNewStart = false;
        if (ads.IsOpenAdLoaded()) ads.ShowAppOpenAd();
    }

    void OnConsentInfoUpdated(ConsentFormError? consentError)
    {
        // The form may take the screen: its return is no reason for an app-open ad.
        if (ADMob.Instance is { } ads) ads.isGDPRShowing = true;
        if (consentError != null)
        {
            _log.Error(consentError.Message);
            return;
        }
        _consent.LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError != null) _log.Error(formError.Message);
        });
    }
}
