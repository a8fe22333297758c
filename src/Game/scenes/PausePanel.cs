using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The pause panel of a scene, over everything but ads and dialogs, and the small pause button in a corner.</summary>
public static class PausePanel
{
    public const int CanvasOrder = 28000;
    public const string PanelName = "PausePanel";
    public const string ButtonName = "PauseButton";
    public const string ResumeName = "ResumeButton";
    public const string SoundName = "SoundButton";
    public const string VolumeName = "VolumeSlider";
    public const string ShakeName = "ShakeButton";
    public const string FullscreenName = "FullscreenButton";
    public const string RateName = "RateButton";

    static readonly Color Ink = Color.Hex("#3A2150");
    static readonly Color White = Color.Hex("#FFFFFF");

    /// <summary>Builds the panel and its menu; <paramref name="cornerButton"/> also puts a pause button at the top left.</summary>
    public static PauseMenu Build(World w, bool cornerButton, Transform? cornerParent = null)
    {
        var canvas = UIFactory.Canvas(w, "PauseCanvas", CanvasOrder);
        var menu = canvas.gameObject.AddComponent<PauseMenu>();

        if (cornerButton)
        {
            var corner = Sliced(w, cornerParent ?? canvas.transform, ButtonName, "ui/button_blue.png", new Vector2(0f, 1f), new Vector2(130, 130), new Vector2(36, -70), 40);
            corner.rectTransform.pivot = new Vector2(0f, 1f);
            var icon = UIFactory.Image(corner.transform, "Icon", Vector2.Zero, new Vector2(90, 90), sprite: w.Assets.LoadSprite("ui/icons/settings.png"));
            icon.raycastTarget = false;
            corner.gameObject.AddComponent(new Button(), b => b.targetGraphic = corner).onClick.AddPersistentListener(menu.Open);
            InputPrompt.Attach(w, corner.transform, InputAction.Pause, new Vector2(56, -56), 60f);
        }

        var root = UIFactory.Element(canvas.transform, PanelName, Vector2.Zero, new Vector2(1080, 1920));
        root.Stretch();
        var dim = UIFactory.Image(root.transform, "Dim", Vector2.Zero, new Vector2(1080, 1920), new Color(0.08f, 0.04f, 0.12f, 0.78f));
        dim.rectTransform.Stretch();

        var card = Sliced(w, root.transform, "PauseCard", "ui/panel.png", new Vector2(0.5f, 0.5f), new Vector2(880, 1280), Vector2.Zero, 44);
        var title = UIFactory.Text(card.transform, "Title", "Paused", 96, new Vector2(0, 520), new Vector2(800, 130), Ink);
        title.bold = true;
        title.raycastTarget = false;

        var resume = Pill(w, card.transform, ResumeName, "Resume", "ui/button_green.png", new Vector2(0, 360), out _);
        resume.onClick.AddPersistentListener(menu.Resume);
        resume.gameObject.AddComponent<BackButton>();

        var sound = Pill(w, card.transform, SoundName, "Sound: on", "ui/button_blue.png", new Vector2(0, 190), out var soundLabel);
        sound.onClick.AddPersistentListener(menu.ToggleSound);

        var volumeLabel = UIFactory.Text(card.transform, "VolumeLabel", "Volume", 50, new Vector2(0, 90), new Vector2(700, 70), Ink);
        volumeLabel.raycastTarget = false;
        var slider = VolumeSlider(w, card.transform, new Vector2(0, -10));
        slider.onValueChanged.AddPersistentListener(menu.SetVolume);

        var shake = Pill(w, card.transform, ShakeName, "Screen shake: on", "ui/button_blue.png", new Vector2(0, -140), out var shakeLabel);
        shake.onClick.AddPersistentListener(menu.ToggleShake);
        var full = Pill(w, card.transform, FullscreenName, "Full screen: off", "ui/button_blue.png", new Vector2(0, -300), out var fullLabel);
        full.onClick.AddPersistentListener(menu.ToggleFullscreen);
        var rate = Pill(w, card.transform, RateName, "Rate the game", "ui/button_orange.png", new Vector2(0, -470), out _);
        rate.onClick.AddPersistentListener(menu.RateTheGame);

        menu.panel = root.gameObject;
        menu.soundButton = sound;
        menu.soundLabel = soundLabel;
        menu.shakeLabel = shakeLabel;
        menu.fullscreenLabel = fullLabel;
        menu.volumeLabel = volumeLabel;
        menu.volumeSlider = slider;
        root.gameObject.SetActive(false);
        return menu;
    }

    static Button Pill(World w, Transform parent, string name, string caption, string sprite, Vector2 pos, out Text label)
    {
        var button = Widgets.PillButton(w, parent, name, caption, sprite, pos, new Vector2(680, 130));
        label = button.GetComponentInChildren<Text>()!;
        label.fontSize = 58;
        return button;
    }

    static Slider VolumeSlider(World w, Transform parent, Vector2 pos)
    {
        var go = UIFactory.Image(parent, VolumeName, pos, new Vector2(640, 56), White, w.Assets.LoadSprite("ui/slider_bar.png"));
        Widgets.Slice(go, 24);
        var fillArea = UIFactory.Stretched(go.transform, "Fill Area");
        var fill = UIFactory.Image(fillArea.transform, "Fill", Vector2.Zero, new Vector2(640, 56), Color.Hex("#FF9A3D"), w.Assets.LoadSprite("ui/slider_bar.png"));
        fill.rectTransform.Stretch();
        Widgets.Slice(fill, 24);
        fill.raycastTarget = false;
        var handleArea = UIFactory.Stretched(go.transform, "Handle Slide Area");
        var handle = UIFactory.Image(handleArea.transform, "Handle", Vector2.Zero, new Vector2(96, 96), White, w.Assets.LoadSprite("ui/slider_knob.png"));
        handle.raycastTarget = false;
        var slider = go.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.SetValueWithoutNotify(GameSettings.DefaultVolume);
        return slider;
    }

    static Image Sliced(World w, Transform parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position, float border) =>
        Widgets.SlicedImage(w, parent, name, sprite, anchor, size, position, White, border);
}
