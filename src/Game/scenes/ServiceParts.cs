using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The platform-service components of the scenes: analytics in the first scene; consent in the game scene; the review
/// control, the connection check and the pause panel in every scene the player plays in.
/// </summary>
public static class ServiceParts
{
    public const int AlertCanvasOrder = 25000;
    public const string AlertTitle = "No internet connection";

    /// <summary>"FirebaseManager", kept for the whole run.</summary>
    public static GameObject Firebase(World w)
    {
        var go = new GameObject(w, "FirebaseManager");
        go.AddComponent<FirebaseManager>();
        return go;
    }

    /// <summary>
    /// The game scene holds the consent flow: the loader has waited for the app-open ad, so the start's ad is ready
    /// when it runs. The review is asked for only from the pause panel's "Rate the game".
    /// </summary>
    public static void GameScene(GameSceneBuild b)
    {
        var w = b.World;
        new GameObject(w, "GDPR").AddComponent<GDPR>();
        PlayScene(w, pauseButton: true, b.TopCanvas?.transform);
    }

    /// <summary>What every scene the player plays in holds: the review control, the connection check with its alert, the pause panel.</summary>
    /// <param name="pauseButtonParent">Where the corner pause button goes: a canvas that the scene's own screens cover
    /// (an album, a result), so it only shows on the hub and the run; the pause canvas itself when null.</param>
    public static void PlayScene(World w, bool pauseButton, Transform? pauseButtonParent = null, string music = MusicPlayer.Hub)
    {
        MusicPlayer.Add(w, music);
        var review = new GameObject(w, "GooglePlayManager");
        review.AddComponent(new GooglePlayManager(), g => g.REVIEW_URL = ServicesSetup.Review(w).REVIEW_URL);
        var alert = ConnectionAlert(w);
        new GameObject(w, "InternetConnectionChecker").AddComponent(new InternetConnectionChecker(), c =>
        {
            c.connectionAlert = alert;
            c.alertText = alert.transform.Find("ConnectionAlertText")?.GetComponent<Text>();
        });
        PausePanel.Build(w, pauseButton, pauseButtonParent);
        SoundBoard.Build(w);
    }

    /// <summary>
    /// A card across the top, over the stage caption and the gems, clear of "Tap to start" below and of the
    /// settings button in the corner; dark text on white for contrast, with a warning stripe. It catches no touches.
    /// </summary>
    static GameObject ConnectionAlert(World w)
    {
        var canvas = UIFactory.Canvas(w, "ConnectionAlertCanvas", AlertCanvasOrder);
        var panel = UIFactory.Image(canvas.transform, "ConnectionAlert", new Vector2(75, 780), new Vector2(870, 290), Color.white,
            w.Assets.LoadSprite("ui/panel.png"));
        panel.type = ImageType.Sliced;
        panel.raycastTarget = false;
        var stripe = UIFactory.Image(panel.transform, "ConnectionAlertStripe", new Vector2(-375, 0), new Vector2(70, 230), Color.Hex("#FF6B2C"),
            w.Assets.LoadSprite("ui/panel.png"));
        stripe.type = ImageType.Sliced;
        stripe.raycastTarget = false;
        var mark = UIFactory.Text(stripe.transform, "ConnectionAlertMark", "!", 96, Vector2.Zero, new Vector2(70, 160), Color.white);
        mark.bold = true;
        mark.raycastTarget = false;
        var title = UIFactory.Text(panel.transform, "ConnectionAlertTitle", AlertTitle, 56, new Vector2(40, 80), new Vector2(740, 80), Color.Hex("#C2361A"));
        title.bold = true;
        title.raycastTarget = false;
        var text = UIFactory.Text(panel.transform, "ConnectionAlertText", InternetConnectionChecker.AlertText, 42, new Vector2(40, -40), new Vector2(740, 140), Color.Hex("#2E2A3A"));
        text.raycastTarget = false;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
