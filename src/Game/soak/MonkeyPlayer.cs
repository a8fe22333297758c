using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// A random player for soak runs (<c>--monkey</c>): from its own seed it taps random points, drags, holds, turns the
/// wheel and presses random visible buttons, in every scene. It only feeds the input state before a frame, as a
/// player's hand would, so its runs are recorded and replayed like any other.
/// </summary>
public sealed class MonkeyPlayer
{
    enum Act { Idle, Tap, Button, Drag, Hold, Wheel, Key, Pad }

    static readonly (Act act, int weight)[] Weights =
    [
        (Act.Button, 36), (Act.Tap, 16), (Act.Drag, 18), (Act.Hold, 8), (Act.Idle, 10), (Act.Wheel, 4), (Act.Key, 6), (Act.Pad, 2),
    ];

    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.F11).ToArray();
    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    readonly Random _rng;
    readonly List<Vector2> _path = new();
    int _step;
    bool _down;
    Vector2 _at;
    Key? _key;
    GamepadButton? _padButton;
    bool _padPlugged;

    public MonkeyPlayer(int seed) => _rng = new Random(unchecked(seed * 31 + 17));

    /// <summary>What the player has done so far, for the report.</summary>
    public int Actions { get; private set; }
    public int ButtonPresses { get; private set; }
    /// <summary>Scenes the player has been in, by name, with how often each was loaded.</summary>
    public IReadOnlyDictionary<string, int> SceneLoads => _scenes;
    readonly SortedDictionary<string, int> _scenes = new(StringComparer.Ordinal);
    Scene? _scene;

    /// <summary>Feeds this frame's hand: the next point of the current gesture, or a new gesture.</summary>
    public void Feed(World world)
    {
        var input = world.Input;
        if (world.Scenes.ActiveScene is { } scene && scene != _scene)
        {
            _scene = scene;
            _scenes[scene.name] = _scenes.GetValueOrDefault(scene.name) + 1;
        }
        if (_step < _path.Count)
        {
            _at = _path[_step++];
            bool last = _step == _path.Count;
            if (last && _key is { } k) { input.FeedKey(k, false); _key = null; }
            if (last && _padButton is { } b) { input.FeedGamepadButton(b, false); _padButton = null; }
            // The last point of a gesture lifts the finger (an idle gesture never put it down).
            input.FeedPointer(_at, _down && !last);
            if (last) _down = false;
            return;
        }
        Choose(world);
    }

    void Choose(World world)
    {
        var input = world.Input;
        _path.Clear();
        _step = 0;
        Actions++;
        float w = input.screenWidth, h = input.screenHeight;
        Vector2 Anywhere() => new((float)_rng.NextDouble() * w, (float)_rng.NextDouble() * h);
        switch (Pick())
        {
            case Act.Button:
                if (RandomButton(world) is { } target)
                {
                    ButtonPresses++;
                    Press(target, 1);
                }
                else Press(Anywhere(), 1);
                break;
            case Act.Tap:
                Press(Anywhere(), 1 + _rng.Next(3));
                break;
            case Act.Drag:
                {
                    var from = Anywhere();
                    var to = _rng.Next(3) == 0 ? Anywhere() : from + new Vector2((float)(_rng.NextDouble() - 0.5) * w, (float)(_rng.NextDouble() - 0.5) * h * 0.3f);
                    to = Vector2.Clamp(to, Vector2.Zero, new Vector2(w - 1, h - 1));
                    int frames = 5 + _rng.Next(60);
                    _down = true;
                    for (int i = 0; i <= frames; i++) _path.Add(Vector2.Lerp(from, to, i / (float)frames));
                    _path.Add(to);
                    break;
                }
            case Act.Hold:
                {
                    var at = Anywhere();
                    _down = true;
                    int frames = 20 + _rng.Next(200);
                    for (int i = 0; i < frames; i++) _path.Add(at + new Vector2(MathF.Sin(i * 0.1f) * w * 0.2f, 0));
                    _path.Add(at);
                    break;
                }
            case Act.Idle:
                {
                    _down = false;
                    int frames = 1 + _rng.Next(90);
                    for (int i = 0; i < frames; i++) _path.Add(_at);
                    break;
                }
            case Act.Key:
                {
                    _key = Keys[_rng.Next(Keys.Length)];
                    input.FeedKey(_key.Value, true);
                    _down = false;
                    int frames = 1 + _rng.Next(_rng.Next(4) == 0 ? 40 : 3);
                    for (int i = 0; i <= frames; i++) _path.Add(_at);
                    break;
                }
            case Act.Pad:
                {
                    if (!_padPlugged)
                    {
                        _padPlugged = true;
                        input.FeedGamepadConnected(true, "Soak pad");
                    }
                    _padButton = PadButtons[_rng.Next(PadButtons.Length)];
                    input.FeedGamepadButton(_padButton.Value, true);
                    _down = false;
                    for (int i = 0; i <= 1 + _rng.Next(3); i++) _path.Add(_at);
                    break;
                }
            case Act.Wheel:
                _at = Anywhere();
                input.FeedPointerPosition(_at);
                input.FeedScroll(_rng.Next(2) == 0 ? -1 : 1);
                _down = false;
                _path.Add(_at);
                break;
        }
        if (_path.Count > 0) Feed(world);
    }

    /// <summary>A press held for some frames, then a release where it was.</summary>
    void Press(Vector2 at, int frames)
    {
        _down = true;
        for (int i = 0; i < frames; i++) _path.Add(at);
        _path.Add(at);
    }

    Act Pick()
    {
        int total = 0;
        foreach (var (_, weight) in Weights) total += weight;
        int roll = _rng.Next(total);
        foreach (var (act, weight) in Weights)
        {
            if (roll < weight) return act;
            roll -= weight;
        }
        return Act.Idle;
    }

    /// <summary>The centre of a random button a finger can reach now (interactable, on top where it is drawn).</summary>
    Vector2? RandomButton(World world)
    {
        var reachable = ReachableButtons(world);
        return reachable.Count == 0 ? null : reachable[_rng.Next(reachable.Count)];
    }

    /// <summary>Centres of the buttons a tap would press now.</summary>
    public static List<Vector2> ReachableButtons(World world)
    {
        var list = new List<Vector2>();
        foreach (var b in world.FindObjectsOfType<Button>())
        {
            if (!b.IsInteractable() || !b.isActiveAndEnabled) continue;
            var rect = b.rectTransform.GetScreenRect();
            if (rect.width <= 0 || rect.height <= 0) continue;
            var c = rect.center;
            if (c.X < 0 || c.Y < 0 || c.X >= world.Input.screenWidth || c.Y >= world.Input.screenHeight) continue;
            if (world.UI.HitTest(c) is { } hit && hit.GetComponentInParent<Button>() == b) list.Add(c);
        }
        return list;
    }
}
