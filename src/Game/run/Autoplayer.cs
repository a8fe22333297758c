using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The built-in player of <c>--autoplay</c>: taps to start, drags like a finger toward bonus gates and gems and away
/// from penalty gates and traps, on the result screen presses Continue, and takes the card pack screens on the
/// way (Next on the bar, open, claim, no thanks to the second pack); once a run, back on the hub from the first trade,
/// it opens the card album for a moment and closes it, so an autoplayed run shows every kind of screen (the report's
/// smallest text covers it). It only feeds the input state,
/// so the game sees exactly what a player's finger would give it.
/// </summary>
public class Autoplayer : Behaviour
{
    /// <summary>How far ahead along the track objects are weighed.</summary>
    public float lookAhead = 120f;
    /// <summary>Largest finger move per frame, in screen pixels.</summary>
    public float maxDragPixels = 22f;
    /// <summary>Real seconds to wait before the first tap, so the scene has settled.</summary>
    public float startDelay = 0.6f;

    enum Finger { Up, Down }

    Finger _finger = Finger.Up;
    Vector2 _fingerPos;
    float _sinceLoad;
    float _sinceTap = 99f;
    int _tapReleaseFrame = -1;
    /// <summary>What is on the track and in play now, in the order the scene holds it.</summary>
    readonly List<TrackPlacement> _objects = new();
    /// <summary>Every placement of the scene, shown or not, and the count of objects made when it was gathered.</summary>
    readonly List<TrackPlacement> _placed = new();
    int _placedAt = -1;
    float _sinceScan = 99f;
    /// <summary>This frame's objects within reach of the look ahead, with what every candidate side needs of them.</summary>
    readonly List<(TrackPlacement o, float side, float weight, float reach)> _near = new();

    /// <summary>Side offset the runner is being steered to (for tests and the report).</summary>
    public float targetSide { get; private set; }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        _sinceLoad += dt;
        _sinceTap += dt;
        _sinceScan += dt;

        // A tap is a press one frame and a release the next.
        if (_tapReleaseFrame >= 0)
        {
            if (Time.frameCount >= _tapReleaseFrame)
            {
                Input.FeedPointer(_fingerPos, false);
                _finger = Finger.Up;
                _tapReleaseFrame = -1;
            }
            return;
        }
        if (_sinceLoad < startDelay) return;

        if (PressResultButton()) return;
        if (VisitAlbum()) return;

        var player = Player.Instance;
        if (player == null || player.IsDestroyed) return;
        if (!player.isStartTouched)
        {
            ReleaseFinger();
            if (_sinceTap > 0.5f) Tap(new Vector2(Input.screenWidth * 0.5f, Input.screenHeight * 0.4f));
            return;
        }
        if (!player.IsStart || player.follower == null || player.follower.spline == null || Time.timeScale == 0f)
        {
            ReleaseFinger();
            return;
        }
        Steer(player);
    }

    // ---------- the album, once ----------

    /// <summary>Kept for the world: the album is looked at once, not on every return to the hub.</summary>
    sealed class AlbumVisit { public bool done; public float openFor; }

    public const string LogAlbumVisited = "Autoplay looked at the card album";

    bool VisitAlbum()
    {
        var visit = World.State(static _ => new AlbumVisit());
        if (visit.done || _sinceTap < 0.5f) return false;
        // The stage is read from the save only once the album is there to look at: a read every frame allocated.
        if (World.Find("CollectionPanel") is { activeInHierarchy: true } album)
        {
            if (Save.Load<int>(SaveKeys.StageNum) < 1) return false;
            visit.openFor += Time.unscaledDeltaTime;
            if (visit.openFor < 1f) return true;
            foreach (var marker in album.GetComponentsInChildren<BackButton>())
                if (marker.GetComponent<Button>() is { } close && Press(close))
                {
                    visit.done = true;
                    Log.Info(LogAlbumVisited);
                    return true;
                }
            return true;
        }
        var player = Player.Instance;
        if (player == null || player.IsDestroyed || player.isStartTouched) return false;
        return World.Find("CollectionButton") is { activeInHierarchy: true } go && go.GetComponent<Button>() is { } open && open.IsInteractable()
            && Save.Load<int>(SaveKeys.StageNum) >= 1 && Press(open);
    }

    // ---------- result screen ----------

    /// <summary>The card pack screens' buttons, in the order a player meets them.</summary>
    static readonly string[] PackButtons = ["NextBtn", "OpenButton", "ClaimButton", "NothanksButton"];

    bool PressResultButton()
    {
        if (_sinceTap < 1f) return false;
        var hub = UIManager.Instance;
        if (hub == null) return false;
        var player = Player.Instance;
        if (player != null && !player.IsDestroyed && player.IsStart) return false; // still running
        foreach (var name in PackButtons)
        {
            if (World.Find(name) is not { activeInHierarchy: true } go || go.GetComponent<Button>() is not { } b || !b.IsInteractable()) continue;
            if (Press(b)) return true;
        }
        return PressContinueOn(hub.EngindUI) || PressContinueOn(hub.EndingUITwo);
    }

    bool PressContinueOn(GameObject? screen)
    {
        if (screen == null || !screen.activeInHierarchy) return false;
        var button = FindButton(screen, "Continue");
        return button != null && button.IsInteractable() && Press(button);
    }

    // A tap where the button is, as a finger would; a button under another screen waits until it is uncovered.
    bool Press(Button button)
    {
        var rect = button.rectTransform.GetScreenRect();
        if (rect.width > 0 && rect.height > 0)
        {
            if (World.UI.HitTest(rect.center) is not { } hit || hit.GetComponentInParent<Button>() != button) return false;
            ReleaseFinger();
            Tap(rect.center);
        }
        else
        {
            ReleaseFinger();
            button.Press();
        }
        _sinceTap = 0f;
        return true;
    }

    static Button? FindButton(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.gameObject.name == name) return b;
        return null;
    }

    void Tap(Vector2 pos)
    {
        _fingerPos = pos;
        Input.FeedPointer(pos, true);
        _finger = Finger.Down;
        _tapReleaseFrame = Time.frameCount + 1;
        _sinceTap = 0f;
    }

    void ReleaseFinger()
    {
        if (_finger == Finger.Up) return;
        Input.FeedPointer(_fingerPos, false);
        _finger = Finger.Up;
    }

    // ---------- steering ----------

    void Steer(Player player)
    {
        var follower = player.follower;
        float x = follower.motion.offset.X;
        float here = follower.distance;
        if (_sinceScan > 0.5f)
        {
            Scan();
            _sinceScan = 0f;
        }
        targetSide = ChooseSide(player, follower.spline!, here, x);

        // Press low in the middle of the screen, clear of the hub's buttons; lift and press again near an edge.
        float low = Input.screenHeight * 0.3f;
        if (_finger == Finger.Up || _fingerPos.X < Input.screenWidth * 0.1f || _fingerPos.X > Input.screenWidth * 0.9f)
        {
            if (_finger == Finger.Down)
            {
                ReleaseFinger();
                return;
            }
            _fingerPos = new Vector2(Input.screenWidth * 0.5f, low);
            Input.FeedPointer(_fingerPos, true);
            _finger = Finger.Down;
            return;
        }

        // Steering turns a finger move of dx pixels into touchSpeed * dx * fixed step of sideways offset.
        float unitsPerPixel = player.touchSpeed * Time.fixedDeltaTime;
        float error = targetSide - x;
        if (MathF.Abs(error) < 0.25f) return;
        float dx = Math.Clamp(error / unitsPerPixel * 0.6f, -maxDragPixels, maxDragPixels);
        _fingerPos += new Vector2(dx, 0f);
        Input.FeedPointer(_fingerPos, true);
    }

    /// <summary>
    /// The placements in play, as a search of the whole scene for them would list them. Only a new object can bring
    /// a new placement, so the scene is searched again only when objects were made; otherwise the ones known are
    /// looked over, a few hundred instead of every object of the scene.
    /// </summary>
    void Scan()
    {
        if (World.ObjectsMade != _placedAt)
        {
            World.FindObjectsOfType(_placed, includeInactive: true);
            _placedAt = World.ObjectsMade;
        }
        _objects.Clear();
        foreach (var o in _placed)
            if (!o.IsDestroyed && !o.gameObject.IsDestroyed && o.gameObject.activeInHierarchy) _objects.Add(o);
    }

    float ChooseSide(Player player, SplineComputer spline, float here, float x)
    {
        // What each object asks of a side does not depend on the side: worked out once, not once per side tried.
        _near.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || !o.gameObject.activeInHierarchy) continue;
            float ahead = o.distance - here;
            if (ahead < 1.5f || ahead > lookAhead) continue;
            float w = 1f / (1f + ahead / 25f);
            // Too close to reach: what lies beyond the finger's reach cannot be had.
            float reach = 2f + ahead / TrackLimits.RunSpeed * 40f;
            _near.Add((o, CurrentSide(o, spline), w, reach));
        }
        float best = x, bestCost = float.MaxValue;
        float left = player.left + 0.5f, right = player.right - 0.5f;
        for (float c = left; c <= right + 1e-3f; c += 0.5f)
        {
            float cost = MathF.Abs(c - x) * 0.01f;
            foreach (var (o, side, w, reach) in _near)
            {
                if (MathF.Abs(c - x) > reach) { cost += 1000f; break; }
                cost += w * Worth(o, side, c);
            }
            if (cost < bestCost) { bestCost = cost; best = c; }
        }
        return best;
    }

    /// <summary>Cost of passing at side <paramref name="c"/> by this object: negative for what is worth having.</summary>
    static float Worth(TrackPlacement o, float side, float c)
    {
        float half = o.width / 2f;
        float off = MathF.Abs(c - side);
        switch (o.kind)
        {
            case TrackObjectKind.BonusGate: return off < half - 1.5f ? -o.value : 0f;
            case TrackObjectKind.PenaltyGate: return off < half + 2.5f ? o.value * 2f : 0f;
            case TrackObjectKind.Gem: return off < 1.2f ? -3f : 0f;
            case TrackObjectKind.Trap: return off < half + 2.5f ? 25f : 0f;
            case TrackObjectKind.TrapButton: return off < half - 0.5f ? -4f : 0f;
            case TrackObjectKind.RewardGate: return off < half - 1.5f ? -40f : 0f;
            default: return 0f;
        }
    }

    /// <summary>The object's sideways offset now (the moving reward gate slides).</summary>
    static float CurrentSide(TrackPlacement o, SplineComputer spline)
    {
        if (o.kind != TrackObjectKind.RewardGate) return o.side;
        var s = spline.EvaluateDistance(o.distance);
        return Vector3.Dot(o.transform.position - s.position, s.right);
    }
}
