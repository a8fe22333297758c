using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The F3 overlay: frames a second, the last four seconds of frame times against the 16.7 ms line, draw calls and
/// memory. Its text is made in buffers of its own and its memory figure read from a file kept open, so it allocates
/// nothing a frame.
/// </summary>
public sealed class FrameOverlay : IDisposable
{
    public const int History = 240;
    const double BudgetMs = 1000.0 / 60.0;
    const int GraphMs = 34;
    static readonly RlColor Panel = new(12, 12, 20, 200);
    static readonly RlColor Ink = new(235, 235, 245, 255);
    static readonly RlColor Bar = new(90, 200, 120, 255);
    static readonly RlColor SlowBar = new(240, 90, 70, 255);
    static readonly RlColor Work = new(40, 120, 220, 255);
    static readonly RlColor Budget = new(255, 214, 64, 255);

    readonly float[] _intervalMs = new float[History];
    readonly float[] _workMs = new float[History];
    int _next, _count;
    long _lastStart = -1;
    readonly byte[] _line = new byte[96];
    readonly byte[] _statm = new byte[128];
    Microsoft.Win32.SafeHandles.SafeFileHandle? _statmFile;
    long _residentBytes;
    int _untilResident;

    public FrameOverlay()
    {
        // Linux: resident memory from /proc without allocating; elsewhere from the runtime now and then.
        try { if (OperatingSystem.IsLinux()) _statmFile = File.OpenHandle("/proc/self/statm"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _statmFile = null; }
    }

    /// <summary>A frame starts: the time since the last one is its interval.</summary>
    public void FrameBegins()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastStart >= 0)
        {
            _intervalMs[_next] = (float)Stopwatch.GetElapsedTime(_lastStart, now).TotalMilliseconds;
            _next = (_next + 1) % History;
            _count = Math.Min(History, _count + 1);
        }
        _lastStart = now;
    }

    /// <summary>The work of the frame that last began (input, update, drawing), without its wait.</summary>
    public void FrameWork(double ms) => _workMs[(_next + History - 1) % History] = (float)ms;

    /// <summary>Frames a second over the history, from the intervals.</summary>
    public double FramesPerSecond
    {
        get
        {
            if (_count == 0) return 0;
            double sum = 0;
            for (int i = 0; i < _count; i++) sum += _intervalMs[i];
            return sum > 0 ? _count * 1000.0 / sum : 0;
        }
    }

    public long ResidentBytes
    {
        get
        {
            // Read every 30 frames: it changes slowly.
            if (--_untilResident < 0)
            {
                _untilResident = 30;
                _residentBytes = ReadResident();
            }
            return _residentBytes;
        }
    }

    long ReadResident()
    {
        if (_statmFile == null) return Environment.WorkingSet;
        try
        {
            int n = RandomAccess.Read(_statmFile, _statm, 0);
            // "size resident ...", in pages.
            int i = 0;
            while (i < n && _statm[i] != ' ') i++;
            long pages = 0;
            for (i++; i < n && _statm[i] >= '0' && _statm[i] <= '9'; i++) pages = pages * 10 + (_statm[i] - '0');
            return pages * Environment.SystemPageSize;
        }
        catch (IOException) { return 0; }
    }

    /// <summary>The overlay's first line ("60 fps  1.3 ms"), as UTF-8 into <paramref name="into"/>; its length.</summary>
    public int FormatTiming(Span<byte> into)
    {
        int n = 0;
        Put(into, ref n, FramesPerSecond, "0");
        Put(into, ref n, " fps   work "u8);
        Put(into, ref n, _workMs[(_next + History - 1) % History], "0.0");
        Put(into, ref n, " ms"u8);
        return n;
    }

    /// <summary>The second line ("29 draws  220 MiB, heap 8"); its length.</summary>
    public int FormatCounts(Span<byte> into, int drawCalls)
    {
        int n = 0;
        Put(into, ref n, drawCalls, "0");
        Put(into, ref n, " draws   "u8);
        Put(into, ref n, ResidentBytes / 1048576.0, "0");
        Put(into, ref n, " MiB, heap "u8);
        Put(into, ref n, GC.GetTotalMemory(false) / 1048576.0, "0");
        return n;
    }

    static void Put(Span<byte> into, ref int n, ReadOnlySpan<byte> text)
    {
        text.CopyTo(into[n..]);
        n += text.Length;
    }

    static void Put(Span<byte> into, ref int n, double value, string format)
    {
        value.TryFormat(into[n..], out int w, format, CultureInfo.InvariantCulture);
        n += w;
    }

    /// <summary>Draws the overlay at the top right of <paramref name="area"/> (window pixels).</summary>
    public void Draw(Rectangle area, int drawCalls)
    {
        int scale = area.Width >= 900 ? 2 : 1;
        int w = (History + 16) * scale, h = 104 * scale;
        // Top right, below the game's own counters at the top of the screen.
        int x = (int)(area.X + area.Width) - w - 8 * scale, y = (int)(area.Y + area.Height * 0.16f);
        DrawRectangle(x, y, w, h, Panel);
        Text(_line.AsSpan(0, FormatTiming(_line)), x + 8 * scale, y + 6 * scale, 16 * scale);
        Text(_line.AsSpan(0, FormatCounts(_line, drawCalls)), x + 8 * scale, y + 26 * scale, 16 * scale);
        int baseY = y + h - 6 * scale, graphH = 50 * scale;
        for (int i = 0; i < _count; i++)
        {
            // Oldest on the left.
            int at = (_next - _count + i + History) % History;
            float interval = Math.Min(_intervalMs[at], GraphMs), work = Math.Min(_workMs[at], GraphMs);
            int bx = x + 8 * scale + i * scale;
            DrawRectangle(bx, baseY - (int)(interval / GraphMs * graphH), scale, (int)(interval / GraphMs * graphH), _intervalMs[at] > BudgetMs * 1.2 ? SlowBar : Bar);
            DrawRectangle(bx, baseY - (int)(work / GraphMs * graphH), scale, (int)(work / GraphMs * graphH), Work);
        }
        int budgetY = baseY - (int)(BudgetMs / GraphMs * graphH);
        DrawRectangle(x + 8 * scale, budgetY - scale, History * scale, 2 * scale, Budget);
    }

    unsafe void Text(ReadOnlySpan<byte> utf8, int x, int y, int size)
    {
        byte* z = stackalloc byte[utf8.Length + 1];
        utf8.CopyTo(new Span<byte>(z, utf8.Length));
        z[utf8.Length] = 0;
        DrawText((sbyte*)z, x, y, size, Ink);
    }

    public void Dispose() => _statmFile?.Dispose();
}
