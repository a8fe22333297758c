using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>
/// Keeps what a run took from outside, frame by frame: every input fed (attributed to the frame that reads it), the
/// frame's real duration when it changes, which background work was handed over, the answers it asked the machine
/// for (network reachability, opening a page), and a digest of the game's log lines. Kept in flat lists, so recording costs no
/// allocation per frame; written as JSON lines on demand.
/// </summary>
public sealed class RunRecorder : IInputListener
{
    struct Entry
    {
        public int frame;
        public double dt;       // NaN: as the frame before
        public int evStart, evCount;
        public int adStart, adCount;
        public int netStart, netCount;
        public int network;     // -1: unchanged
        public int logCount;
        public ulong logHash;
    }

    readonly GameLog _log;
    readonly List<Entry> _entries = new();
    readonly List<InputEvent> _events = new();
    readonly List<long> _handOvers = new();
    readonly List<(int frame, int value)> _net = new();
    int _pendingFrom;
    int _frame;          // the frame running now (0 before the first)
    int _openFrom = -1, _openCount;
    double _lastDt = double.NaN;
    int _netWritten;

    public RunRecorder(GameLog log, JsonObject header)
    {
        _log = log;
        Header = header;
        log.TakeGameLines();
    }

    public JsonObject Header { get; }
    /// <summary>Frames completed so far.</summary>
    public int Frames { get; private set; }

    public void Fed(in InputEvent e)
    {
        if (IsRepeat(e)) return;
        _events.Add(e);
    }

    // The raw state as fed so far: a window feeds its pointer, buttons and size every frame, and a call that sets
    // what is already set changes nothing, so it is not kept.
    System.Numerics.Vector2 _pointer;
    readonly bool[] _buttons = new bool[8];
    (int w, int h) _size;
    readonly HashSet<int> _keys = new();
    readonly HashSet<int> _padButtons = new();
    readonly Dictionary<int, float> _axes = new();
    (bool connected, string name) _pad = (false, "");

    bool IsRepeat(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.ScreenSize:
                if (_size == ((int)e.X, (int)e.Y)) return true;
                _size = ((int)e.X, (int)e.Y);
                return false;
            case InputEventKind.Pointer:
                if (_pointer == new System.Numerics.Vector2(e.X, e.Y) && _buttons[0] == e.Down && _events.Count > 0) return true;
                _pointer = new System.Numerics.Vector2(e.X, e.Y);
                _buttons[0] = e.Down;
                return false;
            case InputEventKind.PointerPosition:
                if (_pointer == new System.Numerics.Vector2(e.X, e.Y) && _events.Count > 0) return true;
                _pointer = new System.Numerics.Vector2(e.X, e.Y);
                return false;
            case InputEventKind.MouseButton when e.I >= 0 && e.I < _buttons.Length:
                if (_buttons[e.I] == e.Down) return true;
                _buttons[e.I] = e.Down;
                return false;
            case InputEventKind.CancelAll:
                Array.Clear(_buttons);
                return false;
            case InputEventKind.Key:
                if (_keys.Contains(e.I) == e.Down) return true;
                if (e.Down) _keys.Add(e.I); else _keys.Remove(e.I);
                return false;
            case InputEventKind.GamepadButton:
                if (_padButtons.Contains(e.I) == e.Down) return true;
                if (e.Down) _padButtons.Add(e.I); else _padButtons.Remove(e.I);
                return false;
            case InputEventKind.GamepadAxis:
                if (_axes.TryGetValue(e.I, out var was) ? was == e.X : e.X == 0) return true;
                if (e.X == 0) _axes.Remove(e.I); else _axes[e.I] = e.X;
                return false;
            case InputEventKind.GamepadConnected:
                // Unplugging also lets go of the pad's buttons and sticks: a repeat is idle only once they are.
                if (_pad == (e.Down, e.Text ?? "") && (e.Down || (_padButtons.Count == 0 && _axes.Count == 0))) return true;
                _pad = (e.Down, e.Text ?? "");
                if (!e.Down) { _padButtons.Clear(); _axes.Clear(); }
                return false;
            default:
                return false;
        }
    }

    public void FrameBegins(int frame)
    {
        _frame = frame;
        _openFrom = _pendingFrom;
        _openCount = _events.Count - _pendingFrom;
        _pendingFrom = _events.Count;
    }

    /// <summary>An answer the game asked the machine for during the current frame (frame 0: while starting up): is the
    /// network there, could a page be opened.</summary>
    public void Answer(int value) => _net.Add((_frame, value));

    int _network = -1, _startNetwork = -1;

    /// <summary>The network's state as the game has it changed in the current frame (frame 0: the state it starts with).</summary>
    public void Network(int value)
    {
        if (_frame == 0) _startNetwork = value;
        else _network = value;
    }

    /// <summary>Closes the frame that just ran, with its real duration, the background work handed over in it and the log lines it wrote.</summary>
    public void CompleteFrame(double dt, IReadOnlyList<long>? handedOver)
    {
        var e = new Entry { frame = _frame, dt = dt == _lastDt ? double.NaN : dt, evStart = _openFrom < 0 ? _events.Count : _openFrom, evCount = _openCount };
        _lastDt = dt;
        _openFrom = -1;
        _openCount = 0;
        if (handedOver is { Count: > 0 })
        {
            e.adStart = _handOvers.Count;
            e.adCount = handedOver.Count;
            _handOvers.AddRange(handedOver);
        }
        if ((_netWritten < _net.Count && _net[_netWritten].frame < _frame) || _startNetwork >= 0)
        {
            // What the machine answered while the game started, before the first frame.
            int from = _netWritten;
            while (_netWritten < _net.Count && _net[_netWritten].frame < _frame) _netWritten++;
            _entries.Add(new Entry { frame = 0, dt = double.NaN, evStart = _events.Count, netStart = from, netCount = _netWritten - from, network = _startNetwork });
            _startNetwork = -1;
        }
        e.network = _network;
        _network = -1;
        e.netStart = _netWritten;
        e.netCount = _net.Count - _netWritten;
        _netWritten = _net.Count;
        (e.logCount, e.logHash) = _log.TakeGameLines();
        Frames = _frame;
        if (e.evCount > 0 || !double.IsNaN(e.dt) || e.adCount > 0 || e.netCount > 0 || e.network >= 0 || e.logCount > 0) _entries.Add(e);
    }

    /// <summary>The log digest of the frame that just completed: its line count and hash (0, 0 when it wrote none).</summary>
    public (int count, ulong hash) LastLog
    {
        get
        {
            if (_entries.Count == 0 || _entries[^1].frame != Frames) return (0, 0);
            return (_entries[^1].logCount, _entries[^1].logHash);
        }
    }

    /// <summary>Writes the header, the frames and <paramref name="end"/> as JSON lines.</summary>
    public void WriteTo(TextWriter output, JsonObject end)
    {
        output.Write(Header.ToJsonString());
        output.Write('\n');
        var buffer = new MemoryStream();
        foreach (var e in _entries)
        {
            buffer.SetLength(0);
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("f", e.frame);
                if (!double.IsNaN(e.dt)) w.WriteNumber("dt", e.dt);
                if (e.evCount > 0)
                {
                    w.WriteStartArray("in");
                    for (int i = e.evStart; i < e.evStart + e.evCount; i++) _events[i].WriteJson(w);
                    w.WriteEndArray();
                }
                if (e.adCount > 0)
                {
                    w.WriteStartArray("ad");
                    for (int i = e.adStart; i < e.adStart + e.adCount; i++) w.WriteNumberValue(_handOvers[i]);
                    w.WriteEndArray();
                }
                if (e.network >= 0) w.WriteNumber("net", e.network);
                if (e.netCount > 0)
                {
                    w.WriteStartArray("ask");
                    for (int i = e.netStart; i < e.netStart + e.netCount; i++) w.WriteNumberValue(_net[i].value);
                    w.WriteEndArray();
                }
                if (e.logCount > 0)
                {
                    w.WriteStartArray("log");
                    w.WriteNumberValue(e.logCount);
                    w.WriteStringValue(e.logHash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            output.Write(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
            output.Write('\n');
        }
        output.Write(new JsonObject { ["end"] = end.DeepClone() }.ToJsonString());
        output.Write('\n');
    }

    /// <summary>Writes the recording to a file (atomically: a temporary file renamed into place).</summary>
    public void WriteFile(string path, JsonObject end)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        using (var w = new StreamWriter(tmp, false, new UTF8Encoding(false))) WriteTo(w, end);
        File.Move(tmp, full, overwrite: true);
    }
}
