using System.Globalization;
using System.Numerics;

namespace CardRunner.Platform.Ads;

/// <summary>
/// The ad network's own persistent screen: a top-most canvas with the house ad (picture, countdown, close button)
/// and the banner docked at the bottom. It also runs the house ad's real-time countdown every frame.
/// Plain UI objects, so a backend draws them like any other canvas.
/// </summary>
public sealed class AdScreen : Behaviour, IRunsWhileHeld
{
    public const string ObjectName = "AdNetworkScreen";
    public const int SortingOrder = 30000;
    public const string CloseButtonName = "HouseAdClose";
    public const string ConfirmName = "HouseAdConfirm";
    public const string ConfirmCloseName = "HouseAdConfirmClose";
    public const string KeepWatchingName = "HouseAdKeepWatching";
    public const string ConfirmTitle = "Close the ad?";
    public const string ConfirmText = "You will lose your reward.";
    public static readonly Vector2 BannerSize = new(1080, 160);

    readonly AdNetwork _network;

    public AdScreen() : this(null!) { }
    internal AdScreen(AdNetwork network) => _network = network;

    public AdNetwork Network => _network;

    // The view, built once.
    public Canvas canvas = null!;
    public GameObject houseAd = null!;
    public Image picture = null!;
    public Text countdown = null!;
    public GameObject countdownBadge = null!;
    public Text caption = null!;
    public Button closeButton = null!;
    public Image banner = null!;
    /// <summary>Asks before a rewarded ad is closed without its reward.</summary>
    public GameObject confirm = null!;
    public Button keepWatching = null!;

    HouseAd? _shown;
    string? _bannerPath;

    protected internal override void Awake()
    {
        canvas = gameObject.AddComponent(new Canvas(), c => c.sortingOrder = SortingOrder);
        var root = transform;

        banner = UIFactory.Image(root, "Banner", Vector2.Zero, BannerSize);
        banner.rectTransform.Place(new Vector2(0.5f, 0), BannerSize, Vector2.Zero);
        var bannerTap = banner.gameObject.AddComponent(new Button(), b => b.targetGraphic = banner);
        bannerTap.onClick.AddPersistentListener(() => _network.ClickBanner());
        banner.gameObject.AddComponent<SkipFocus>();
        banner.gameObject.SetActive(false);

        // After the banner, so a full-screen ad covers it.
        houseAd = UIFactory.Stretched(root, "HouseAd").gameObject;
        var backdrop = UIFactory.Stretched(houseAd.transform, "HouseAdBackdrop").gameObject;
        backdrop.AddComponent(new Image(), i => i.color = new Color(0.05f, 0.05f, 0.08f));
        var pictureRt = UIFactory.Stretched(houseAd.transform, "HouseAdPicture");
        picture = pictureRt.gameObject.AddComponent(new Image(), i => i.preserveAspect = true);
        var tap = pictureRt.gameObject.AddComponent(new Button(), b => b.targetGraphic = picture);
        tap.onClick.AddPersistentListener(() => _network.CurrentAd?.Click());

        countdownBadge = UIFactory.Image(houseAd.transform, "HouseAdCountdown", Vector2.Zero, new Vector2(120, 120), new Color(0.1f, 0.1f, 0.15f, 0.6f)).gameObject;
        countdownBadge.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(120, 120), new Vector2(-40, -40));
        countdownBadge.GetComponent<Image>()!.raycastTarget = false;
        countdown = UIFactory.Text(countdownBadge.transform, "HouseAdCountdownText", "", 64, Vector2.Zero, new Vector2(120, 120), Color.white);
        countdown.GetComponent<RectTransform>()!.Stretch();
        countdown.bold = true;
        countdown.raycastTarget = false;

        caption = UIFactory.Text(houseAd.transform, "HouseAdCaption", "", 54, Vector2.Zero, new Vector2(700, 80), Color.white);
        caption.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(700, 80), new Vector2(0, -60));
        caption.bold = true;
        caption.outlineColor = new Color(0, 0, 0, 0.8f);
        caption.outlineWidth = 3;
        caption.raycastTarget = false;

        closeButton = UIFactory.Button(houseAd.transform, CloseButtonName, Vector2.Zero, new Vector2(120, 120));
        ((Image)closeButton.targetGraphic!).sprite = Assets.LoadSprite("ui/icons/close.png");
        closeButton.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(120, 120), new Vector2(-40, -40));
        closeButton.onClick.AddPersistentListener(() =>
        {
            _network.CurrentAd?.Close();
            Sync();
        });
        closeButton.gameObject.AddComponent<BackButton>();
        BuildConfirm();
        houseAd.SetActive(false);
    }

    void BuildConfirm()
    {
        var rt = UIFactory.Stretched(houseAd.transform, ConfirmName);
        confirm = rt.gameObject;
        // The dim backdrop takes every tap, so the ad behind neither closes nor counts a click.
        confirm.AddComponent(new Image(), i => i.color = new Color(0, 0, 0, 0.6f));
        var panel = DialogCard.Panel(World, rt.transform, "HouseAdConfirmPanel", new Vector2(0, 40), new Vector2(900, 660));
        DialogCard.Title(panel, "HouseAdConfirmTitle", ConfirmTitle, 72, new Vector2(0, 215), new Vector2(820, 100));
        DialogCard.Body(panel, "HouseAdConfirmText", ConfirmText, 50, new Vector2(0, 110), new Vector2(820, 80));
        keepWatching = DialogCard.Answer(World, panel, KeepWatchingName, "Keep watching", new Vector2(0, -60), "ui/button_green.png", Color.Hex("#3DBE5A"));
        keepWatching.onClick.AddPersistentListener(() => Answer(false));
        // Esc or B means the cautious answer.
        keepWatching.gameObject.AddComponent<BackButton>();
        DialogCard.Answer(World, panel, ConfirmCloseName, "Close", new Vector2(0, -210), "ui/button_blue.png", Color.Hex("#4A8FE0"))
            .onClick.AddPersistentListener(() => Answer(true));
        confirm.SetActive(false);
    }

    void Answer(bool close)
    {
        _network.CurrentAd?.AnswerClose(close);
        Sync();
    }

    protected internal override void Update()
    {
        _network?.Tick(Time.unscaledDeltaTime);
        Sync();
    }

    int _readAheadFor = -1;

    // A full-screen picture read and scaled when its ad opened held that frame up for 40 to 60 ms: the next ad's is
    // read on a worker while none is shown, at the size it will cover (the screen, its shape kept).
    void ReadNextPictureAhead()
    {
        if (_network.ShowCount == _readAheadFor || World.Renderer is not { } renderer) return;
        _readAheadFor = _network.ShowCount;
        var texture = Assets.LoadSprite(_network.NextHousePicturePath).texture;
        float fit = MathF.Min(World.Input.screenWidth / (float)Math.Max(1, texture.width), World.Input.screenHeight / (float)Math.Max(1, texture.height));
        renderer.Prefetch(texture, texture.width * fit, texture.height * fit);
    }

    int _countdownShown = int.MinValue;
    (HouseAd?, int, bool, bool) _captionState;

    /// <summary>Brings the view in line with the network's state (also called right after a show or a close).</summary>
    internal void Sync()
    {
        if (houseAd == null) return;
        var ad = _network.CurrentAd;
        if (ad == null)
        {
            if (houseAd.activeSelf) houseAd.SetActive(false);
            if (confirm.activeSelf) confirm.SetActive(false);
            _shown = null;
            ReadNextPictureAhead();
        }
        else
        {
            if (_shown != ad)
            {
                _shown = ad;
                picture.sprite = Assets.LoadSprite(ad.PicturePath);
            }
            if (!houseAd.activeSelf) houseAd.SetActive(true);
            if (confirm.activeSelf != ad.ConfirmingClose)
            {
                bool keys = World.UI.focusVisible;
                confirm.SetActive(ad.ConfirmingClose);
                // A player on keys or a pad lands on the answer that keeps the reward.
                if (ad.ConfirmingClose && keys) World.UI.Focus(keepWatching);
            }
            bool close = ad.CloseVisible;
            if (closeButton.gameObject.activeSelf != close) closeButton.gameObject.SetActive(close);
            bool counting = ad.Countdown > 0 && !close;
            if (countdownBadge.activeSelf != counting) countdownBadge.SetActive(counting);
            int seconds = ad.CountdownSeconds;
            if (seconds != _countdownShown || countdown.text.Length == 0)
            {
                _countdownShown = seconds;
                countdown.text = seconds.ToString(CultureInfo.InvariantCulture);
            }
            // The caption changes with the whole seconds and the ad's state; built again only then.
            var captionState = (ad, seconds, ad.RewardEarned, close);
            if (captionState != _captionState)
            {
                _captionState = captionState;
                caption.text = ad.Caption;
            }
        }

        var b = _network.Banner;
        bool bannerShown = b != null && b.IsVisible;
        if (banner.gameObject.activeSelf != bannerShown) banner.gameObject.SetActive(bannerShown);
        if (bannerShown && _bannerPath != _network.BannerPicturePath)
        {
            _bannerPath = _network.BannerPicturePath;
            banner.sprite = Assets.LoadSprite(_bannerPath);
        }
    }
}
