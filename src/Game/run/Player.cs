using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The runner: follows the track while the stage runs and is steered sideways by dragging.</summary>
public class Player : Behaviour
{
    public const float RunSpeed = TrackLimits.RunSpeed;
    /// <summary>Share of a steering move that the camera slides the other way, so the runner drifts in the view.</summary>
    public const float CameraLag = 0.15f;

    public static Player? Instance => World.Current?.Singles.Get<Player>();
    // Read-only: the same for every runner of every world, defined once in the track limits.
    public static readonly float leftBound = TrackLimits.LeftBound;
    public static readonly float rightBound = TrackLimits.RightBound;

    public float left;
    public float right;
    public float touchSpeed = 3f;
    public Vector3 movePos;
    public bool IsStart = true;
    public bool IsStuck;
    public bool InputStop;
    public bool isStartTouched;
    public GameObject? mainCamera;
    public Animator? anim;
    public AudioSource? audio;
    public AudioClip? moneySound;
    public AudioClip? upSound;
    public AudioClip? downSound;
    public AudioClip? ClapSound;
    public ParticleSystem? evoParticle;
    public ParticleSystem? badParticle;
    public ParticleSystem? goodParticle;
    public SplineFollower follower = null!;
    public int activeCount;

    // Moves gathered frame by frame and spent by the next fixed step, so a frame without a fixed step loses nothing.
    Vector2 _pendingMove;
    int _gatheredFrame = -1;

    protected override void Awake()
    {
        Singles.Replace(this);
    }

    protected override void OnDestroy()
    {
        Singles.Release(this);
        World.UI.sideKeysSteer = false;
    }

    protected override void Start()
    {
        left = leftBound;
        right = rightBound;
        InputStop = false;
    }

    protected override void FixedUpdate()
    {
        if (follower.spline == null)
        {
            var track = GameManager.Instance?.spline;
            if (track != null) follower.spline = track;
            return;
        }

        follower.followSpeed = IsStart && !IsStuck ? RunSpeed : 0f;

        GatherMove();
        if (!IsStart || InputStop) { _pendingMove = Vector2.Zero; return; }
        if (_pendingMove == Vector2.Zero) return;
        var move = _pendingMove;
        _pendingMove = Vector2.Zero;
        Steer(move, Time.deltaTime);
    }

    protected override void Update()
    {
        GatherMove();
        // While the run goes, Left/Right steer; otherwise they move the focus between buttons.
        World.UI.sideKeysSteer = isStartTouched && IsStart && !InputStop;
    }

    /// <summary>Adds this frame's finger move (touch 0 in the moved phase) and key or stick steering, once per frame.</summary>
    void GatherMove()
    {
        if (_gatheredFrame == Input.frame) return;
        _gatheredFrame = Input.frame;
        if (!IsStart || InputStop || follower.spline == null || Time.timeScale <= 0f) { _pendingMove = Vector2.Zero; return; }
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Moved) _pendingMove += touch.deltaPosition;
        }
        _pendingMove += SteeringKeys.Move(Input, InputBindings.Of(World), Time.frameDeltaTime);
    }

    /// <summary>One steering step for a finger move of <paramref name="delta"/> screen pixels over <paramref name="dt"/> seconds.</summary>
    public void Steer(Vector2 delta, float dt)
    {
        movePos = new Vector3(-delta.X * dt * touchSpeed, -delta.Y * dt * touchSpeed, 0f);

        var offset = follower.motion.offset;
        float x = offset.X;
        // An offset put outside the bounds by something else is left where it is.
        if (x < left || x > right) return;

        float d = x - movePos.X;
        Vector2 next;
        if (d <= left) next = new Vector2(left, offset.Y);
        else if (d >= right) next = new Vector2(right, offset.Y);
        else
        {
            if (mainCamera != null)
            {
                var p = mainCamera.transform.localPosition;
                mainCamera.transform.localPosition = new Vector3(p.X + movePos.X * CameraLag, p.Y, p.Z);
            }
            next = new Vector2(d, offset.Y);
        }

        follower.motion.offset = next;
        follower.motion.rotationOffset = new Vector3(0f, 0f, -next.X);
        if (mainCamera != null)
        {
            var e = mainCamera.transform.localEulerAngles;
            mainCamera.transform.localRotation = Rotation.Euler(MathF.Abs(e.X), MathF.Abs(e.Y), next.X);
        }
    }

    public void StartTouch()
    {
        isStartTouched = true;
        IsStart = true;
    }

    public void Move_Start()
    {
        IsStart = true;
        Log.Info("시작");
    }

    public void Move_End()
    {
        IsStart = false;
        Log.Info("멈춰");
    }

    public void StopInput() => InputStop = true;

    /// <summary>Shows or hides fire objects: 2 × level + 1 of them, or all five when big.</summary>
    public void ActiveFire(int level, bool isOn)
    {
        var fires = transform.GetChild(2);
        int count = Math.Min(5, fires.childCount);
        int target = GameManager.Instance is { isBig: true } ? (isOn ? 5 : 1) : 2 * level + 1;
        // There are only five fires: asking for more lights them all and stops instead of searching for ever.
        target = Math.Clamp(target, 0, count);
        if (isOn)
        {
            if (target >= count)
            {
                for (int i = 0; i < count; i++) fires.GetChild(i).gameObject.SetActive(true);
                activeCount = Math.Max(activeCount, CountOn(fires, count));
                return;
            }
            while (activeCount < target)
            {
                var fire = fires.GetChild(Random.Range(0, count)).gameObject;
                if (fire.activeSelf) { if (CountOn(fires, count) >= count) break; continue; }
                fire.SetActive(true);
                activeCount++;
            }
        }
        else
        {
            int off = Math.Min(4, count);
            while (activeCount > target)
            {
                var fire = fires.GetChild(Random.Range(0, off)).gameObject;
                if (!fire.activeSelf) { if (CountOn(fires, off) == 0) break; continue; }
                fire.SetActive(false);
                activeCount--;
            }
        }
    }

    static int CountOn(Transform fires, int count)
    {
        int on = 0;
        for (int i = 0; i < count; i++) if (fires.GetChild(i).gameObject.activeSelf) on++;
        return on;
    }
}
