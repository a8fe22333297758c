using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game;

/// <summary>
/// The pause panel: opened by Esc when nothing else backs out, by the pause key or the pad's Start, by the corner
/// button, when the window goes to the background, or when the gamepad is pulled out (at once, or as soon as the ad or
/// dialog then up is gone); it stops
/// game time while it is up and gives it back as it was. It holds the player's settings, which apply at once and are
/// saved when the panel closes, and the "Rate the game" button, which asks for a store review.
/// </summary>
public class PauseMenu : Behaviour
{
    public const string LogOpened = "Paused";
    public const string LogResumed = "Resumed";
    public const string LogPadRemoved = "Gamepad removed: the game waits on the pause panel";

    // Set in the scene.
    public GameObject? panel;
    public Text? soundLabel;
    public Text? shakeLabel;
    /// <summary>The Accessibility page's own screen shake button.</summary>
    public Text? extraShakeLabel;
    public Text? flashingLabel;
    public Text? textSizeLabel;
    public Text? fullscreenLabel;
    public Text? volumeLabel;
    public Slider? volumeSlider;
    public Text? musicLabel;
    public Slider? musicSlider;
    public Button? soundButton;
    /// <summary>The first page; the others (Controls) replace it while they are up.</summary>
    public GameObject? mainPage;
    public readonly List<GameObject> pages = new();
    public Selectable? resumeButton;
    /// <summary>The main page's button that opened the page now up: Back gives it the focus again.</summary>
    Selectable? _opener;

    float _scaleBefore = 1f;
    bool _open;
    /// <summary>The pad went while an ad or a dialog was up: the panel opens once it can.</summary>
    bool _padLost;
    World _world = null!;

    public bool IsOpen => _open;

    protected override void Awake() => _world = World;

    protected override void OnEnable()
    {
        World.UI.BackUnhandled += Open;
        World.UI.PauseRequested += Toggle;
    }

    protected override void OnDisable()
    {
        _world.UI.BackUnhandled -= Open;
        _world.UI.PauseRequested -= Toggle;
    }

    // A scene switch or a destroyed panel never leaves the game stopped.
    protected override void OnDestroy()
    {
        if (_open) _world.Time.timeScale = _scaleBefore;
        if (_open) MusicState.For(_world).paused = false;
        _open = false;
    }

    // The window went to the background: the game waits on the pause panel instead of running on unseen.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Open();
    }

    protected override void Update()
    {
        var input = Input;
        if (input.gamepadChanged) _padLost = !input.gamepadConnected;
        if (!_padLost) return;
        if (_open) { _padLost = false; return; }
        if (!CanOpen()) return;
        _padLost = false;
        Log.Info(LogPadRemoved);
        Open();
    }

    public void Toggle()
    {
        if (_open) Resume();
        else Open();
    }

    /// <summary>Not over an ad, the consent form or the review dialog, and not while a rewarded ad holds the game.</summary>
    public bool CanOpen() =>
        !_open && panel != null && Time.timeScale > 0f
        && !AdNetwork.IsShowing(World)
        && !(ConsentForm.IsInstalled(World) && ConsentForm.For(World).Dialog != null)
        && !(InAppReview.IsInstalled(World) && InAppReview.For(World).Dialog != null);

    public void Open()
    {
        if (!CanOpen()) return;
        _open = true;
        _scaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        panel!.SetActive(true);
        MusicState.For(World).paused = true;
        ShowMainPage();
        // Opened with a key or the pad: Resume has the focus at once, as the screen's main control.
        if (Input.lastDevice != InputDevice.Pointer && resumeButton != null) World.UI.Focus(resumeButton);
        Refresh();
        Log.Info(LogOpened);
    }

    public void Resume()
    {
        if (!_open) return;
        _open = false;
        panel?.SetActive(false);
        MusicState.For(World).paused = false;
        // Only give back the time this panel took; something else may have stopped it meanwhile.
        if (Time.timeScale == 0f) Time.timeScale = _scaleBefore;
        GameSettings.For(World).SaveIfChanged();
        Log.Info(LogResumed);
    }

    /// <summary>Shows a page instead of the main one; with keys in use its first choice (its main control) takes the focus.</summary>
    public void ShowPage(GameObject page, Selectable? opener = null)
    {
        mainPage?.SetActive(false);
        foreach (var p in pages) p.SetActive(p == page);
        _opener = opener;
        var first = page.GetComponentInChildren<MainControl>()?.GetComponent<Selectable>();
        World.UI.Focus(World.UI.focusVisible ? first : null);
    }

    /// <summary>Back to the main page; with keys in use the focus goes back to the button that opened the page left.</summary>
    public void ShowMainPage()
    {
        foreach (var p in pages) p.SetActive(false);
        mainPage?.SetActive(true);
        var opener = _opener;
        _opener = null;
        if (opener != null && World.UI.focusVisible) World.UI.Focus(opener, asPlayers: true);
    }

    public void ToggleSound()
    {
        var s = GameSettings.For(World);
        s.sound = !s.sound;
        Refresh();
    }

    public void ToggleShake()
    {
        var s = GameSettings.For(World);
        s.screenShake = !s.screenShake;
        Refresh();
    }

    public void ToggleFlashing()
    {
        var s = GameSettings.For(World);
        s.reduceFlashing = !s.reduceFlashing;
        Refresh();
    }

    public void ToggleTextSize()
    {
        var s = GameSettings.For(World);
        s.largeText = !s.largeText;
        Refresh();
    }

    public void ToggleFullscreen()
    {
        var s = GameSettings.For(World);
        s.fullscreen = !s.fullscreen;
        Refresh();
    }

    public void SetVolume(float v)
    {
        GameSettings.For(World).volume = v;
        RefreshVolume();
    }

    public void SetMusicVolume(float v)
    {
        GameSettings.For(World).musicVolume = v;
        RefreshVolume();
    }

    public void RateTheGame()
    {
        var review = GooglePlayManager.Instance;
        if (review == null) { Log.Error("No review control in this scene"); return; }
        review.LaunchReview();
    }

    void Refresh()
    {
        var s = GameSettings.For(World);
        if (soundLabel != null) soundLabel.text = s.mutedForRun ? "Sound: off (--mute)" : s.sound ? "Sound: on" : "Sound: off";
        if (soundButton != null) soundButton.interactable = !s.mutedForRun;
        string shake = s.screenShake ? "Screen shake: on" : "Screen shake: off";
        if (shakeLabel != null) shakeLabel.text = shake;
        if (extraShakeLabel != null) extraShakeLabel.text = shake;
        if (flashingLabel != null) flashingLabel.text = s.reduceFlashing ? "Reduce flashing: on" : "Reduce flashing: off";
        if (textSizeLabel != null) textSizeLabel.text = s.largeText ? "Text size: large" : "Text size: normal";
        if (fullscreenLabel != null) fullscreenLabel.text = s.fullscreen ? "Full screen: on" : "Full screen: off";
        volumeSlider?.SetValueWithoutNotify(s.volume);
        musicSlider?.SetValueWithoutNotify(s.musicVolume);
        RefreshVolume();
    }

    void RefreshVolume()
    {
        var s = GameSettings.For(World);
        bool on = s.sound && !s.mutedForRun;
        if (volumeLabel != null) volumeLabel.text = $"Effects {MathF.Round(s.volume * 100f)}%";
        if (volumeSlider != null) volumeSlider.interactable = on;
        if (musicLabel != null) musicLabel.text = $"Music {MathF.Round(s.musicVolume * 100f)}%";
        if (musicSlider != null) musicSlider.interactable = on;
    }
}
