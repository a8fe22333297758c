using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The runner: follows the track while the stage runs and is steered sideways by dragging.</summary>
public class Player : Behaviour
{
    public static Player? Instance;
    public static float leftBound = -17.5f;
    public static float rightBound = 18.0f;

    public float left;
    public float right;
    public float touchSpeed = 3f;
    public Vector3 movePos;
    public bool IsStart = true;
    public bool IsStuck;
    public bool InputStop;
    public bool isStartTouched;
    public GameObject? mainCamera;
    public AudioClip? moneySound;
    public AudioClip? upSound;
    public AudioClip? downSound;
    public AudioClip? ClapSound;
    public SplineFollower follower = null!;
    public int activeCount;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        left = leftBound;
        right = rightBound;
        InputStop = false;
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
}
