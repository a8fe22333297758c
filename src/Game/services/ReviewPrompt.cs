using System.Collections;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game;

/// <summary>
/// The scene's review control: once the player has finished a few stages, it asks for a store review on the hub,
/// once for good ("isReviewShowed"), never over the consent form or an ad, and never once the run has begun.
/// </summary>
public class ReviewPrompt : Behaviour
{
    /// <summary>Stages finished before the review is asked for.</summary>
    public int afterStages = 2;
    /// <summary>Real seconds on the hub before asking.</summary>
    public float delaySeconds = 0.3f;

    protected override void Start()
    {
        // No review service on this device: nothing to ask.
        if (!InAppReview.IsInstalled(World)) return;
        StartCoroutine(Ask());
    }

    IEnumerator Ask()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.isReviewShowed || gm.StageNum < afterStages) yield break;
        yield return new WaitForSecondsRealtime(delaySeconds);
        yield return new WaitUntil(() => !Busy() || RunStarted());
        if (RunStarted() || gm.IsDestroyed || gm.isReviewShowed) yield break;
        gm.isReviewShowed = true;
        Save.Save(SaveKeys.IsReviewShowed, true);
        GooglePlayManager.Instance?.LaunchReview();
    }

    bool Busy() =>
        ConsentForm.For(World).Dialog != null
        || (AdNetwork.IsInstalled(World) && AdNetwork.For(World).CurrentAd != null);

    static bool RunStarted() => Player.Instance is { isStartTouched: true };
}
