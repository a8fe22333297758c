using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The card pack progress bar of a stage's end: every showing fills a third, a full bar opens a pack. A fill cut
/// short (the panel hidden, the stage continued) still counts, and a full bar whose pack was not yet opened is
/// remembered in "Percentage" (above <see cref="Full"/>) until the player opens it.
/// </summary>
public class CardPackPanel : Behaviour
{
    public const float Step = 0.333f;
    public const float FillSeconds = 1.5f;
    public const float Full = 0.998f;

    public GameObject? ProgressImage;
    public float percentage;
    public GameObject? NextBtn;
    public GameObject? GatchaCanvas;
    public Text? percentagetxt;

    protected override void OnEnable()
    {
        if (Save.HasKey(SaveKeys.Percentage))
        {
            percentage = Save.Load(SaveKeys.Percentage, 0f);
            // A damaged fill must not keep the bar from ever opening a pack.
            if (float.IsNaN(percentage) || percentage < 0f || percentage > 1f)
            {
                Log.Error($"Save key \"{SaveKeys.Percentage}\" holds {percentage}, outside 0 to 1; the bar starts empty");
                percentage = 0f;
            }
        }
        else
        {
            percentage = 0f;
            Save.Save(SaveKeys.Percentage, 0f);
        }
        NextBtn?.SetActive(false);
        // Once a stage: the result's Continue brings the bar up only when nothing else has this stage.
        if (GameManager.Instance is { } gm) gm.packProgressShown = true;
        _target = percentage + Step;
        _filling = true;
        StartCoroutine(PercentageSequence());
    }

    float _target;
    bool _filling;

    // Hidden mid-fill (the hub put away by Continue, a scene switch): the third is kept all the same.
    protected override void OnDisable() => CommitFill();

    protected override void OnApplicationQuit() => CommitFill();

    void CommitFill()
    {
        if (!_filling) return;
        _filling = false;
        percentage = Math.Min(_target, 1f + Step);
        Save.Save(SaveKeys.Percentage, percentage);
    }

    /// <summary>
    /// Called before the stage moves on: a fill still running is counted, and a full bar's pack is opened now.
    /// True when the pack was opened (the stage waits for the player to claim it).
    /// </summary>
    public bool SettleBeforeContinue()
    {
        if (_filling)
        {
            StopAllCoroutines();
            CommitFill();
        }
        if (!(Save.Load(SaveKeys.Percentage, 0f) > Full) || GatchaCanvas == null) return false;
        OpenPack();
        return true;
    }

    // The bar beyond full (a pack owed from an earlier stage) carries over to the next bar.
    void OpenPack()
    {
        float rest = Save.Load(SaveKeys.Percentage, 0f) - 3 * Step;
        Save.Save(SaveKeys.Percentage, rest > 0.1f ? Step : 0f);
        GatchaCanvas?.SetActive(true);
        UIManager.Instance?.canvas?.SetActive(false);
    }

    IEnumerator PercentageSequence()
    {
        float timer = 0f;
        float target = _target;
        var bar = ProgressImage?.GetComponent<Image>();
        while (true)
        {
            float dt = Time.fixedDeltaTime;
            percentage += dt * Step / FillSeconds;
            if (bar != null) bar.fillAmount = 1f - percentage;
            if (percentagetxt != null) percentagetxt.text = Math.Round(percentage * 100f, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            timer += dt;
            yield return new WaitForFixedUpdate();
            if (!(timer < FillSeconds)) break;
        }
        percentage = target;
        _filling = false;
        if (target > Full)
        {
            Save.Save(SaveKeys.Percentage, Math.Min(target, 1f + Step));
            OpenPack();
        }
        else
        {
            Save.Save(SaveKeys.Percentage, target);
            NextBtn?.SetActive(true);
        }
    }
}
