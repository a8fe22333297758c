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
    public const string AlertText = "The run waits until you are back online.";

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
        PlayScene(w, pauseButton: true);
    }

    /// <summary>What every scene the player plays in holds: the review control, the connection check with its alert, the pause panel.</summary>
    public static void PlayScene(World w, bool pauseButton)
    {
        var review = new GameObject(w, "GooglePlayManager");
        review.AddComponent(new GooglePlayManager(), g => g.REVIEW_URL = ServicesSetup.Review(w).REVIEW_URL);
        var alert = ConnectionAlert(w);
        new GameObject(w, "InternetConnectionChecker").AddComponent(new InternetConnectionChecker(), c => c.connectionAlert = alert);
        PausePanel.Build(w, pauseButton);
        SoundBoard.Build(w);
    }

    /// <summary>A bright card near the top, over the hub and the run; it catches no touches.</summary>
    static GameObject ConnectionAlert(World w)
    {
        var canvas = UIFactory.Canvas(w, "ConnectionAlertCanvas", AlertCanvasOrder);
        var panel = UIFactory.Image(canvas.transform, "ConnectionAlert", new Vector2(0, 560), new Vector2(940, 250), Color.Hex("#FF7A3D"),
            w.Assets.LoadSprite("ui/panel.png"));
        panel.type = ImageType.Sliced;
        panel.raycastTarget = false;
        var title = UIFactory.Text(panel.transform, "ConnectionAlertTitle", AlertTitle, 60, new Vector2(0, 40), new Vector2(880, 90), Color.white);
        title.bold = true;
        title.outlineColor = new Color(0.45f, 0.12f, 0f, 0.6f);
        title.outlineWidth = 3;
        title.raycastTarget = false;
        var text = UIFactory.Text(panel.transform, "ConnectionAlertText", AlertText, 42, new Vector2(0, -50), new Vector2(880, 70), Color.white);
        text.raycastTarget = false;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
