using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>A value gate (+points or -points) or the reward gate that gives the card its final picture.</summary>
public class Gate : Behaviour
{
    public bool isPositive;
    public bool isReward;
    /// <summary>Pictures the reward gate shows in turn.</summary>
    public List<Sprite> actualImages = new();
    public float changeImageTime = 1f;
    /// <summary>Picture changes so far.</summary>
    public int index;
    public int textPoint;
    public TextMesh? text;
    public float timer;
    bool _asked;

    protected override void Start()
    {
        if (!isReward)
        {
            text = transform.childCount > 0 ? transform.GetChild(0).GetComponent<TextMesh>() : null;
            if (text != null) text.text = (isPositive ? "+" : "-") + textPoint;
            return;
        }
        // From the second stage on the reward gate stands still.
        if (GameManager.Instance is { } gm && gm.StageNum >= 1)
        {
            var animator = GetComponent<Animator>();
            if (animator != null) animator.enabled = false;
        }
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (!isReward || timer < changeImageTime || actualImages.Count == 0) return;
        timer = 0f;
        var picture = PictureRenderer();
        var shown = picture?.sprite?.texture;
        if (picture != null) picture.sprite = actualImages[index % actualImages.Count];
        index++;
        // The picture after this one is read ahead at the size of the one on screen until now, so the change a second
        // from now does not stall a frame.
        if (World.Renderer is { } renderer && actualImages[index % actualImages.Count]?.texture is { } next) renderer.Prefetch(next, shown);
    }

    /// <summary>The sprite renderer the reward gate cycles: child 1 of the gate's parent.</summary>
    public SpriteRenderer? PictureRenderer()
    {
        var parent = transform.parent;
        if (parent == null || parent.childCount < 2) return null;
        return parent.GetChild(1).GetComponent<SpriteRenderer>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var player = TrackEffects.RunnerOf(other);
        var gm = GameManager.Instance;
        if (player == null || gm == null) return;

        if (!isReward)
        {
            if (isPositive)
            {
                gm.gemCount += textPoint;
                StartCoroutine(GoodEffect(player));
            }
            else
            {
                gm.gemCount -= textPoint;
                StartCoroutine(BadEffect(player));
            }
            return;
        }

        // One ask per gate: a runner that comes into it again (after an ad closed without its reward, the trigger
        // has been seen to end and begin again while the runner stands in it) is not offered a second ad.
        if (_asked) return;
        _asked = true;
        var ads = ADMob.Instance;
        if (gm.StageNum <= 0)
        {
            // The first stage shows the final picture for free.
            if (ads != null) ads.isWatched = true;
        }
        else
        {
            // Without the ad manager nothing would bring the time back; the run goes on without the picture.
            if (ads == null) return;
            // No ad ready: say so, as every other reward button does, and run on without the picture.
            if (!ads.IsRewardedAdLoaded(0))
            {
                StartCoroutine(ads.FadeOutRoutine());
                return;
            }
            ads.IsActualImage = true;
            ads.ShowRewardedAd(0);
            Time.timeScale = 0f;
        }
        StartCoroutine(ActualImage(other));
    }

    /// <summary>Waits out the ad, then gives the carried card its level-3 picture if the ad was watched.</summary>
    public IEnumerator ActualImage(Collider other)
    {
        do yield return new WaitForSecondsRealtime(0.3f);
        while (Time.timeScale != 1f);

        var ads = ADMob.Instance;
        if (ads == null || !ads.isWatched) yield break;
        var gm = GameManager.Instance;
        if (gm == null) yield break;

        gm.isActualImage = true;
        var card = gm.cardManager.cardDBs[gm.imageNum];
        card.currentCardLevel = card.currentCardAmount.Count - 1;
        gm.RefreshCardDisplay();
        var player = TrackEffects.RunnerOf(other);
        if (player != null) StartCoroutine(GoodEffect(player));
        ads.isWatched = false;
    }

    public IEnumerator GoodEffect(Player player) =>
        TrackEffects.Pulse(player, player.moneySound, player.goodParticle, playParticle: false, haptic: true);

    public IEnumerator BadEffect(Player player) =>
        TrackEffects.Pulse(player, player.downSound, player.badParticle, playParticle: false, haptic: true);
}
