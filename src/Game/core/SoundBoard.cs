using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The scene's sounds for what the runner's own clips do not cover: a short tap on every button press, the jump pad,
/// the trade's deal, a merge and a new favour grade. One cue sounds at most once per frame, so one event is one sound.
/// </summary>
public class SoundBoard : Behaviour
{
    public enum Cue { Tap, Jump, Deal, Merge, GradeUp }

    // Set in the scene.
    public AudioSource? source;
    public AudioClip? tapSound;
    public AudioClip? jumpSound;
    public AudioClip? dealSound;
    public AudioClip? mergeSound;
    public AudioClip? gradeUpSound;

    readonly int[] _playedFrame = Enumerable.Repeat(-1, Enum.GetValues<Cue>().Length).ToArray();
    World _world = null!;

    protected override void Awake() => _world = World;
    protected override void OnEnable() => World.UI.ButtonPressed += OnButton;
    protected override void OnDisable() => _world.UI.ButtonPressed -= OnButton;

    void OnButton(Button _) => PlayCue(Cue.Tap);

    /// <summary>Plays a cue on the scene's sound board, if the scene has one.</summary>
    public static void Play(World world, Cue cue) => world.FindObjectOfType<SoundBoard>()?.PlayCue(cue);

    public void PlayCue(Cue cue)
    {
        int frame = Time.frameCount;
        if (_playedFrame[(int)cue] == frame) return;
        _playedFrame[(int)cue] = frame;
        source?.PlayOneShot(cue switch
        {
            Cue.Tap => tapSound,
            Cue.Jump => jumpSound,
            Cue.Deal => dealSound,
            Cue.Merge => mergeSound,
            _ => gradeUpSound,
        });
    }

    /// <summary>The board with the game's own clips.</summary>
    public static SoundBoard Build(World w)
    {
        var go = new GameObject(w, "SoundBoard");
        var source = go.AddComponent<AudioSource>();
        return go.AddComponent(new SoundBoard(), b =>
        {
            b.source = source;
            b.tapSound = w.Assets.LoadClip("sounds/tap.wav");
            b.jumpSound = w.Assets.LoadClip("sounds/jump.wav");
            b.dealSound = w.Assets.LoadClip("sounds/deal.wav");
            b.mergeSound = w.Assets.LoadClip("sounds/merge.wav");
            b.gradeUpSound = w.Assets.LoadClip("sounds/gradeup.wav");
        });
    }
}
