using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The card pack progress bar of a stage's end: every showing fills a third, a full bar opens a pack.</summary>
public class CardPackPanel : Behaviour
{
    public const float Step = 0.333f;
    public const float FillSeconds = 1.5f;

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
        StartCoroutine(PercentageSequence());
    }

    IEnumerator PercentageSequence()
    {
        float timer = 0f;
        float target = percentage + Step;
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
        if (target > 0.998f)
        {
            Save.Save(SaveKeys.Percentage, 0f);
            GatchaCanvas?.SetActive(true);
            UIManager.Instance?.canvas?.SetActive(false);
        }
        else
        {
            Save.Save(SaveKeys.Percentage, target);
            NextBtn?.SetActive(true);
        }
    }
}
