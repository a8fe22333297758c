/*
 * Builds the review card from UI parts on a canvas of its own and reports how it was answered.
 * Open wires five star buttons and "Not now" to Close, and Update can call Close too when the
 * service's options ask for auto-dismissal. Close stores the rating on the service, destroys the
 * card and runs the callback given to Open. Open only returns the dialog and leaves the service's
 * Dialog property unset, though Close clears it.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>The store's review card on screen: five stars and "Not now". A star closes it with that rating.</summary>
public sealed class InAppReviewDialog : Behaviour
{
    public const string ObjectName = "InAppReview";
    public const string NotNowButtonName = "InAppReviewNotNow";
    public const int SortingOrder = 30500;
    public const string Title = "Enjoying Card Runner?";
    public const string Body = "Tap a star to rate it in the store.";

    InAppReview _service = null!;
    Action? _closed;
    /// <summary>
    /// Unscaled seconds counted towards auto-dismissal; it stays at 0 while AutoDismiss is off.
    /// </summary>
    float _shownFor;
    bool _done;

    /// <summary>The name of the button of <paramref name="stars"/> stars (1 to 5).</summary>
    public static string StarButtonName(int stars) => $"InAppReviewStar{stars}";

    internal static InAppReviewDialog Open(World world, InAppReview service, Action closed)
    {
        var canvas = UIFactory.Canvas(world, ObjectName, SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;
        UIFactory.Stretched(root, "InAppReviewBackdrop").gameObject
            .AddComponent(new Image(), i => i.color = new Color(0.08f, 0.06f, 0.16f, 0.55f));

        var panel = UIFactory.Image(root, "InAppReviewPanel", new Vector2(0, 0), new Vector2(920, 720), Color.white,
            world.Assets.LoadSprite("ui/panel.png"));
        panel.type = ImageType.Sliced;
        var title = UIFactory.Text(panel.transform, "InAppReviewTitle", Title, 68, new Vector2(0, 250), new Vector2(860, 100), Color.Hex("#3B2A74"));
        title.bold = true;
        title.raycastTarget = false;
        UIFactory.Text(panel.transform, "InAppReviewText", Body, 46, new Vector2(0, 140), new Vector2(840, 80), Color.Hex("#2E2A3A")).raycastTarget = false;

        // The dialog sits on the canvas object itself, so destroying its gameObject in Close
        // removes the whole card.
        var dialog = canvas.gameObject.AddComponent(new InAppReviewDialog(), d => { d._service = service; d._closed = closed; });
        var star = world.Assets.LoadSprite("ui/icons/star.png");
        for (int i = 1; i <= 5; i++)
        {
            // A for loop's variable is shared by its lambdas: without this copy each star would
            // report 6, the value of i after the loop.
            int stars = i;
            // Centres run from -320 to 320 in steps of 160; at 140 wide, neighbours are 20 apart
            // and the third star is centred.
            var b = UIFactory.Button(panel.transform, StarButtonName(i), new Vector2(-320 + 160 * (i - 1), -10), new Vector2(140, 140), null, Color.Hex("#FFC83D"));
            ((Image)b.targetGraphic!).sprite = star;
            b.onClick.AddPersistentListener(() => dialog.Close(stars));
        }
        var notNow = UIFactory.Button(panel.transform, NotNowButtonName, new Vector2(0, -220), new Vector2(520, 110), "Not now", Color.white);
        notNow.gameObject.AddComponent<BackButton>();
        var image = (Image)notNow.targetGraphic!;
        image.sprite = world.Assets.LoadSprite("ui/button_blue.png");
        image.type = ImageType.Sliced;
        var label = notNow.GetComponentInChildren<Text>()!;
        label.color = Color.white;
        label.bold = true;
        notNow.onClick.AddPersistentListener(() => dialog.Close(0));
        return dialog;
    }

    /// <summary>Closes the card with a rating of 0 to 5 stars (0: not now).</summary>
    public void Close(int stars)
    {
        // Only the first close counts; another would overwrite LastRating and run the callback
        // again.
        if (_done) return;
        _done = true;
        _service.LastRating = stars;
        if (stars > 0) Log.Info($"In-app review: {stars} stars");
        else Log.Info("In-app review: not now");
        // Leaves the property alone if it already refers to another dialog.
        if (_service.Dialog == this) _service.Dialog = null;
        Destroy(gameObject);
        // Runs last, so the callback sees the new LastRating.
        _closed?.Invoke();
    }

    protected internal override void Update()
    {
        if (_done || !_service.Options.AutoDismiss) return;
        // Unscaled time keeps the countdown going when game time is paused.
        _shownFor += Time.unscaledDeltaTime;
        if (_shownFor >= _service.Options.AutoDismissSeconds) Close(0);
    }
}
