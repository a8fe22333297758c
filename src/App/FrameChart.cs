/*
 * Collects one time per frame and a mark per scene load while the game runs, then draws them as an
 * SVG line chart. Add and MarkLoad only append to lists; ToSvg does the work at the end, grouping
 * frames into columns, choosing a scale and emitting the text. Write saves that text and turns the
 * usual file errors into a log entry.
 */
using System.Globalization;
using System.Text;
using CardRunner.Platform;

namespace CardRunner.App;

/// <summary>
/// The run's frame times as a picture (--frame-chart FILE.svg): each column of the chart shows the slowest and the
/// quickest frame it covers, against the 16.7 ms a frame has at 60 frames a second, with the scene loads marked.
/// </summary>
public sealed class FrameChart
{
    /// <summary>
    /// Pixels. The margins leave a plot of 1128 by 292: Left holds the millisecond labels, Top the
    /// title, Bottom the captions.
    /// </summary>
    const int Width = 1200, Height = 360, Left = 56, Right = 16, Top = 28, Bottom = 40;
    const double FrameBudgetMs = 1000.0 / 60.0;

    readonly List<float> _ms = new();
    /// <summary>
    /// The number is how many times were held when the mark was made, which is the zero-based index
    /// of the next one added. The runner therefore marks a load before adding that frame's time.
    /// </summary>
    readonly List<(int frame, string scene)> _loads = new();

    public int Frames => _ms.Count;

    public void Add(double frameMs) => _ms.Add((float)frameMs);

    /// <summary>The frame just added is the first of <paramref name="scene"/>.</summary>
    public void MarkLoad(string scene) => _loads.Add((_ms.Count, scene));

    public string ToSvg(string title)
    {
        int plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // At most one column per pixel and never more columns than frames, so each column covers
        // at least one frame. The floor of 1 keeps the arrays usable for a run without frames.
        int columns = Math.Max(1, Math.Min(plotW, _ms.Count));
        var max = new double[columns];
        var min = new double[columns];
        // Starts high so that the first time in a column replaces it. In an empty run it stays,
        // but the lines are not drawn then.
        Array.Fill(min, double.MaxValue);
        for (int i = 0; i < _ms.Count; i++)
        {
            // With 2256 frames and 1128 columns, frame 3 falls in column 1. The product is taken
            // as long because two million frames times 1128 exceeds an int.
            int c = (int)((long)i * columns / _ms.Count);
            max[c] = Math.Max(max[c], _ms[i]);
            min[c] = Math.Min(min[c], _ms[i]);
        }
        // The scale fits the run's slow frames, but always shows the frame budget; a stall taller than that is clipped
        // (its height is written beside it).
        double slowest = _ms.Count > 0 ? _ms.Max() : 0;
        // Ranges from about 20.8 to 50 ms: a slowest frame of 10 ms gives 20.8, 30 ms gives 31.5,
        // and 200 ms gives 50.
        double top = Math.Max(FrameBudgetMs * 1.25, Math.Min(slowest * 1.05, FrameBudgetMs * 3));
        // A single column is centred, which also avoids dividing by zero. Otherwise the first
        // lands on x 56 and the last on 1184.
        double X(double column) => Left + (columns == 1 ? plotW / 2.0 : column * plotW / (columns - 1));
        // SVG counts y downwards, so 0 ms is at 320 and the top of the scale at 28.
        double Y(double ms) => Top + plotH - Math.Min(ms, top) / top * plotH;
        // A culture with a decimal comma would break the points lists, where the comma separates x
        // from y.
        string N(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{Width}" height="{Height}" viewBox="0 0 {Width} {Height}" font-family="sans-serif" font-size="12">""").Append('\n');
        svg.Append(CultureInfo.InvariantCulture, $"""<rect width="{Width}" height="{Height}" fill="#ffffff"/>""").Append('\n');
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{Left}" y="18" font-size="14" font-weight="bold">{Escape(title)}</text>""").Append('\n');
        for (double ms = 0; ms <= top; ms += 5)
        {
            svg.Append(CultureInfo.InvariantCulture, $"""<line x1="{Left}" y1="{N(Y(ms))}" x2="{Width - Right}" y2="{N(Y(ms))}" stroke="#e4e4e4"/>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{Left - 6}" y="{N(Y(ms) + 4)}" text-anchor="end">{N(ms)}</text>""").Append('\n');
        }
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="14" y="{Top + plotH / 2}" transform="rotate(-90 14 {Top + plotH / 2})" text-anchor="middle">frame, ms</text>""").Append('\n');
        foreach (var (frame, scene) in _loads)
        {
            // Uses the same proportion as the columns but keeps the fraction, so a mark may fall
            // between two points.
            double x = X(_ms.Count == 0 ? 0 : (double)frame * columns / _ms.Count);
            svg.Append(CultureInfo.InvariantCulture, $"""<line class="load" x1="{N(x)}" y1="{Top}" x2="{N(x)}" y2="{Top + plotH}" stroke="#7a7a9a" stroke-dasharray="3 3"/>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text class="load" x="{N(x + 3)}" y="{Top + 10}" fill="#55557a">{Escape(scene)}</text>""").Append('\n');
        }
        svg.Append(CultureInfo.InvariantCulture, $"""<line class="budget" x1="{Left}" y1="{N(Y(FrameBudgetMs))}" x2="{Width - Right}" y2="{N(Y(FrameBudgetMs))}" stroke="#d03030" stroke-dasharray="6 4"/>""");
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{Width - Right}" y="{N(Y(FrameBudgetMs) - 4)}" text-anchor="end" fill="#d03030">16.7 ms (60 fps)</text>""").Append('\n');
        if (_ms.Count > 0)
        {
            // A raw literal cannot end in a quote directly before its closing quotes, so a space
            // is put between and trimmed off, leaving the points attribute open for the loop.
            svg.Append("""<polyline class="slowest" fill="none" stroke="#2a5db0" stroke-width="1" points=" """.TrimEnd());
            for (int c = 0; c < columns; c++) svg.Append(CultureInfo.InvariantCulture, $"{N(X(c))},{N(Y(max[c]))} ");
            svg.Append("\"/>\n");
            svg.Append("""<polyline class="quickest" fill="none" stroke="#8fb4ea" stroke-width="1" points=" """.TrimEnd());
            for (int c = 0; c < columns; c++) svg.Append(CultureInfo.InvariantCulture, $"{N(X(c))},{N(Y(min[c]))} ");
            svg.Append("\"/>\n");
            // Gives the real time of columns cut off at the top; a 200 ms stall is drawn at 50 and
            // labelled 200.
            for (int c = 0; c < columns; c++)
                if (max[c] > top) svg.Append(CultureInfo.InvariantCulture, $"""<text x="{N(X(c) + 2)}" y="{Top + 22}" fill="#d03030">{N(max[c])}</text>""").Append('\n');
        }
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{Left}" y="{Height - 12}">frame 1</text><text x="{Width - Right}" y="{Height - 12}" text-anchor="end">frame {_ms.Count}</text>""").Append('\n');
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{Left + plotW / 2}" y="{Height - 12}" text-anchor="middle">dark: the slowest frame of each column, light: the quickest; dashed: scene loads</text>""").Append('\n');
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>
    /// The ampersand goes first, or the ones brought in by the other replacements would be escaped
    /// again. Quotes are left as they are, so use this for element text, not attributes.
    /// </summary>
    static string Escape(string s) => s.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    /// <summary>Writes the chart; a failure is a log line, not the run's end.</summary>
    public void Write(string path, string title, GameLog log)
    {
        try
        {
            // Made absolute so that a bare file name also has a folder to create, and the log
            // tells where the chart went.
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, ToSvg(title));
            log.Info($"Frame chart written: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The frame chart could not be written to {path}: {e.Message}");
        }
    }
}
