using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Win32.SafeHandles;

namespace CardRunner.Platform;

/// <summary>
/// Keeps what a run took from outside, frame by frame: every input fed (attributed to the frame that reads it), the
/// frame's real duration when it changes, which background work was handed over, the answers it asked the machine
/// for (network reachability, opening a page), and a digest of the game's log lines. Kept in flat lists, so recording costs no
/// allocation per frame; written as JSON lines on demand. Given a file to stream to (<see cref="StreamTo"/>), each frame's
/// line goes there as the frame ends and nothing is kept: memory stays flat however long the run, and a crash still has
/// the whole run on disk.
/// </summary>
public sealed class RunRecorder : IInputListener, IDisposable
{
    /// <summary>The data folder's file that a run streams its recording to while it runs.</summary>
    public const string StreamFileName = "run-in-progress.replay.jsonl";
    /// <summary>Frames between handing the streamed lines to the system.</summary>
    const int FlushEveryFrames = 60;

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

    // The streamed file: lines are gathered in memory and written at a known place in the file every so often, so
    // a write that fails (a full disk) is simply made again later, from the same place, with nothing lost or doubled.
    SafeFileHandle? _file;
    long _fileLength;
    readonly ArrayBufferWriter<byte> _pending = new(16 * 1024);
    Utf8JsonWriter? _json;
    bool _failing;
    string? _streamPath;
    /// <summary>Where the streamed recording went once written out in full; a second copy is taken from there.</summary>
    string? _writtenTo;
    int _sinceFlush;
    Entry _last;
    bool _hasLast;

    /// <summary>The file the recording streams to, while it does.</summary>
    public string? StreamPath => _streamPath;

    /// <summary>
    /// From now on each completed frame is written to <paramref name="path"/> (the header first) instead of kept.
    /// <see cref="WriteFile"/> finishes it and moves it into place; <see cref="Discard"/> removes it.
    /// </summary>
    public void StreamTo(string path)
    {
        var full = Path.GetFullPath(path);
        _file = File.OpenHandle(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        _fileLength = 0;
        _streamPath = full;
        _pending.Write(Encoding.UTF8.GetBytes(Header.ToJsonString() + "\n"));
        _json = new Utf8JsonWriter(_pending);
        if (FlushStream())
        {
            WriteStreamed();
            return;
        }
        // The recording stays in memory, as without a file.
        Stop();
        _streamPath = null;
        _pending.Clear();
        _failing = false;
        throw new IOException($"the first lines could not be written to {full}");
    }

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
        if (e.evCount > 0 || !double.IsNaN(e.dt) || e.adCount > 0 || e.netCount > 0 || e.network >= 0 || e.logCount > 0)
        {
            _entries.Add(e);
            _last = e;
            _hasLast = true;
        }
        if (_file != null)
        {
            WriteStreamed();
            if (++_sinceFlush >= FlushEveryFrames) FlushStream();
        }
    }

    /// <summary>The log digest of the frame that just completed: its line count and hash (0, 0 when it wrote none).</summary>
    public (int count, ulong hash) LastLog => _hasLast && _last.frame == Frames ? (_last.logCount, _last.logHash) : (0, 0);

    // The frames completed go to the stream's lines, and what they pointed at is let go; events fed for the frame
    // to come stay.
    void WriteStreamed()
    {
        var w = _json!;
        foreach (var e in _entries)
        {
            w.Reset(_pending);
            WriteEntry(w, e);
            w.Flush();
            _pending.Write("\n"u8);
        }
        _entries.Clear();
        _events.RemoveRange(0, _pendingFrom);
        _pendingFrom = 0;
        _handOvers.Clear();
        _net.RemoveRange(0, _netWritten);
        _netWritten = 0;
    }

    /// <summary>Writes the lines gathered so far; false (the lines kept for the next try) when the file refuses them.</summary>
    bool FlushStream()
    {
        _sinceFlush = 0;
        if (_pending.WrittenCount == 0) return true;
        try
        {
            RandomAccess.Write(_file!, _pending.WrittenSpan, _fileLength);
            _fileLength += _pending.WrittenCount;
            _pending.Clear();
            _failing = false;
            return true;
        }
        catch (IOException e)
        {
            using (_log.HostScope())
                if (!_failing) _log.Info($"The run's recording could not be written to {_streamPath} ({e.Message}); it is tried again, meanwhile kept in memory");
            _failing = true;
            return false;
        }
    }

    void WriteEntry(Utf8JsonWriter w, in Entry e)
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

    static string EndLine(JsonObject end) => new JsonObject { ["end"] = end.DeepClone() }.ToJsonString();

    /// <summary>Writes the header, the frames and <paramref name="end"/> as JSON lines (a recording that streams to a
    /// file holds none of its frames: use <see cref="WriteFile"/>).</summary>
    public void WriteTo(TextWriter output, JsonObject end)
    {
        if (_streamPath != null || _writtenTo != null) throw new InvalidOperationException("the recording streams to a file; write it with WriteFile");
        output.Write(Header.ToJsonString());
        output.Write('\n');
        var buffer = new MemoryStream();
        using var w = new Utf8JsonWriter(buffer);
        foreach (var e in _entries)
        {
            buffer.SetLength(0);
            w.Reset(buffer);
            WriteEntry(w, e);
            w.Flush();
            output.Write(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
            output.Write('\n');
        }
        output.Write(EndLine(end));
        output.Write('\n');
    }

    /// <summary>
    /// Writes the recording to a file: a streamed one gets its end and is moved there (a second call copies it), another
    /// is written to a temporary file renamed into place.
    /// </summary>
    public void WriteFile(string path, JsonObject end)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        if (_writtenTo != null)
        {
            File.Copy(_writtenTo, tmp, overwrite: true);
            File.Move(tmp, full, overwrite: true);
            return;
        }
        if (_file == null)
        {
            using (var w = new StreamWriter(tmp, false, new UTF8Encoding(false))) WriteTo(w, end);
            File.Move(tmp, full, overwrite: true);
            return;
        }
        WriteStreamed();
        if (!FlushStream()) throw new IOException($"the recording's last frames could not be written to {_streamPath}");
        // Written at the file's end as it stands, so a failed try leaves nothing to take back.
        RandomAccess.Write(_file!, Encoding.UTF8.GetBytes(EndLine(end) + "\n"), _fileLength);
        Stop();
        File.Move(_streamPath!, full, overwrite: true);
        _writtenTo = full;
        _streamPath = null;
    }

    /// <summary>The run ends without a recording wanted: the streamed file goes.</summary>
    public void Discard()
    {
        if (_streamPath == null) return;
        Stop();
        try { File.Delete(_streamPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Error($"The run's recording {_streamPath} could not be removed: {e.Message}"); }
        _streamPath = null;
    }

    void Stop()
    {
        _json?.Dispose();
        _json = null;
        _file?.Dispose();
        _file = null;
    }

    /// <summary>Writes what was streamed and not yet written (a crash that follows still has it), and closes the file.</summary>
    public void Dispose()
    {
        if (_file == null) return;
        WriteStreamed();
        FlushStream();
        Stop();
    }
}
