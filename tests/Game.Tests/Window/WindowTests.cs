using System.Globalization;

namespace CardRunner.Game.Tests.Window;

/// <summary>
/// The real window under a display or Xvfb, drawing the render probe scene (a red cube at -x, a blue
/// sphere at +x, a UI on top). Skipped, with the reason, where no display can be had.
/// </summary>
public sealed class WindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cardrunner-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    PngFile Shoot(int width, int height, int atFrame = 10, int frames = 20, bool probe = true, string scene = "1")
    {
        var why = AppProcess.WhyNoWindow;
        Skip.If(why != null, why);
        var png = Path.Combine(_dir, $"shot-{scene}-{width}x{height}.png");
        var r = AppProcess.RunWindowed(
            ["--window", $"{width}x{height}", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--at-frame", atFrame.ToString(CultureInfo.InvariantCulture), "--mute", "--data-dir", _dir],
            probe ? new Dictionary<string, string> { ["CARDRUNNER_RENDER_PROBE"] = scene } : AppProcess.Stepped());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.True(File.Exists(png), $"no screenshot written\n{r.Output}\n{r.Error}");
        Assert.Contains($"Screenshot of frame {atFrame} written to", r.Output);
        // Every picture is there, the ones read ahead on a worker thread too: a lost one is logged as an error.
        Assert.DoesNotContain("ERROR", r.Output + r.Error);
        return PngFile.Read(png);
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    public void Screenshot_has_the_window_size_and_a_drawn_picture(int width, int height)
    {
        var png = Shoot(width, height);
        Assert.Equal((width, height), (png.Width, png.Height));
        AssertDrawn(png);
    }

    [SkippableFact]
    public void The_game_opens_its_window_on_the_first_scene_and_draws_it()
    {
        // The game's own start is shot at frame 150 rather than 10, which leaves it time to bring
        // up its first scene.
        var png = Shoot(540, 960, atFrame: 150, frames: 160, probe: false);
        Assert.Equal((540, 960), (png.Width, png.Height));
        AssertDrawn(png);
    }

    /// <summary>
    /// Takes every seventh pixel both ways, 78 * 138 = 10,764 samples at 540x960. A blank or flatly
    /// filled window yields just a few colours, while shading and text give many more than 20.
    /// </summary>
    static void AssertDrawn(PngFile png)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
            {
                var (r, g, b, _) = png.Pixel(x, y);
                colours.Add((r, g, b));
            }
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the picture looks blank");
    }

    /// <summary>
    /// Compares channels with each other, so a shaded side still counts: (200, 60, 50) passes, but
    /// the orange (200, 120, 0) does not, as 200 is below 240.
    /// </summary>
    static bool Reddish((byte r, byte g, byte b, byte a) p) => p.r > 90 && p.r > p.g * 2 && p.r > p.b * 2;
    /// <summary>
    /// Green may come closer than red, up to two thirds of blue: (60, 100, 180) passes and (60,
    /// 130, 180) does not.
    /// </summary>
    static bool Bluish((byte r, byte g, byte b, byte a) p) => p.b > 120 && p.b > p.r * 2 && p.b > p.g * 1.5;

    /// <summary>
    /// Averages the x of the matching pixels on every second row and column; yTo itself is left
    /// out. More than 50 hits are required, which keeps stray pixels from passing as a shape and
    /// the division from having a zero count.
    /// </summary>
    static double CentreX(PngFile png, Func<(byte, byte, byte, byte), bool> test, int yFrom, int yTo)
    {
        double sum = 0; int n = 0;
        for (int y = yFrom; y < yTo; y += 2)
            for (int x = 0; x < png.Width; x += 2)
                if (test(png.Pixel(x, y))) { sum += x; n++; }
        Assert.True(n > 50, "the shape was not found in the picture");
        return sum / n;
    }

    [SkippableFact]
    public void Plus_x_is_drawn_on_the_right_when_the_camera_looks_along_plus_z()
    {
        var png = Shoot(540, 960);
        // The middle band holds the 3D shapes; the UI lies above and below it.
        double red = CentreX(png, p => Reddish(p), 300, 620);
        double blue = CentreX(png, p => Bluish(p), 300, 620);
        // A mirrored x axis would swap the shapes, so both are held against the middle, 270 in
        // this picture.
        Assert.True(red < png.Width / 2.0, $"the red cube at -x is drawn at x={red:0}");
        Assert.True(blue > png.Width / 2.0, $"the blue sphere at +x is drawn at x={blue:0}");
    }

    [SkippableFact]
    public void A_3D_label_is_drawn_as_its_text_ringed_by_its_outline()
    {
        var png = Shoot(540, 960);
        // "+x right": white letters with a black outline, below the gauge that covers the tops of the letters.
        int white = 0, black = 0, ringed = 0;
        // The box of 200 by 30 pixels is fixed to where the label falls in a 540x960 shot; another
        // window size or a moved label needs new numbers.
        for (int y = 168; y < 198; y++)
            for (int x = 170; x < 370; x++)
            {
                var (r, g, b, _) = png.Pixel(x, y);
                if (r > 235 && g > 235 && b > 235)
                {
                    white++;
                    // Letters sit inside their outline: dark within a few pixels to the left or right.
                    bool dark = false;
                    // Searches outwards on both sides and stops at the first dark pixel. With x
                    // from 170 to 369, nx stays between 162 and 377, inside the picture.
                    for (int d = 1; d <= 8 && !dark; d++)
                        foreach (var nx in new[] { x - d, x + d })
                        {
                            var (nr, ng, nb, _) = png.Pixel(nx, y);
                            dark |= nr < 50 && ng < 50 && nb < 50;
                        }
                    if (dark) ringed++;
                }
                else if (r < 40 && g < 40 && b < 40) black++;
            }
        // Comes before the outline check, so that a missing label is told apart from one whose
        // outline is out of place.
        Assert.True(white > 300 && black > 300, $"{white} white and {black} black pixels where the label is");
        Assert.True(ringed > white * 0.9, $"only {ringed} of {white} letter pixels have their outline beside them");
    }

    [SkippableTheory]
    [InlineData("cover", 540, 960)]
    [InlineData("cover-seethrough", 540, 960)]
    // Wider than the game: the picture covers the game area, and continues dimmed beside it instead of bars.
    [InlineData("cover", 800, 600)]
    [InlineData("cover-seethrough", 800, 600)]
    public void Under_an_opaque_full_screen_picture_nothing_else_is_drawn_and_under_a_see_through_one_everything_is(string probe, int width, int height)
    {
        var why = AppProcess.WhyNoWindow;
        Skip.If(why != null, why);
        var png = Path.Combine(_dir, probe + ".png");
        var report = Path.Combine(_dir, probe + ".json");
        var r = AppProcess.RunWindowed(
            ["--window", $"{width}x{height}", "--frames", "20", "--screenshot", png, "--at-frame", "10", "--mute", "--data-dir", _dir, "--report", report],
            new Dictionary<string, string> { ["CARDRUNNER_RENDER_PROBE"] = probe });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var shot = PngFile.Read(png);
        int calls = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("draw_calls").GetProperty("median").GetInt32();
        // The portrait game area, centred.
        int areaWidth = Math.Min(width, height * 9 / 16), left = (width - areaWidth) / 2;
        int notGreen = 0, notDimGreen = 0, beside = 0;
        for (int y = 0; y < shot.Height; y += 3)
            for (int x = 0; x < shot.Width; x += 3)
            {
                var p = shot.Pixel(x, y);
                if (x < left - 1 || x > left + areaWidth)
                {
                    beside++;
                    // The green picture dimmed: 40, 200, 90 at 45 %.
                    if (Math.Abs(p.r - 18) > 3 || Math.Abs(p.g - 90) > 3 || Math.Abs(p.b - 40) > 3) notDimGreen++;
                }
                else if (x > left + 1 && x < left + areaWidth - 2 && (Math.Abs(p.r - 40) > 3 || Math.Abs(p.g - 200) > 3 || Math.Abs(p.b - 90) > 3)) notGreen++;
            }
        if (probe == "cover")
        {
            Assert.Equal(0, notGreen);
            Assert.Equal(0, notDimGreen);
            // The picture itself (beside the game area too), and presenting the frame: no 3D view, no UI beneath.
            Assert.True(calls <= 3, $"{calls} draw calls under a full-screen picture");
        }
        else
        {
            Assert.True(notGreen > 5000, $"only {notGreen} sampled pixels differ from the half see-through picture's green: the scene does not show through");
            // Beside the game area the world shows through the dimmed picture too.
            Assert.True(notDimGreen >= beside / 2, $"only {notDimGreen} of {beside} sampled pixels beside the game area differ from the dimmed green");
            Assert.True(calls > 6, $"only {calls} draw calls: something under the see-through picture was left out");
        }
    }

    [SkippableFact]
    public void A_wide_window_shows_more_world_at_the_sides_and_the_same_game_area_in_the_middle()
    {
        // 800x600 holds a 338x600 game area at x = 231; the same window narrowed to the area is the reference.
        // Rows of shapes down a road, in the sky see-through panels with labels, a checker picture in the UI.
        var wide = Shoot(800, 600, scene: "rows");
        var narrow = Shoot(338, 600, scene: "rows");
        Assert.Equal((800, 600), (wide.Width, wide.Height));
        const int left = 231;
        // The world goes on beside the game area: the road, its shapes and the sky, not one flat colour.
        foreach (var (from, to) in new[] { (0, left), (left + 338, 800) })
            AssertNotFlat(wide, from, to);
        // The game area shows what a portrait window shows: the view straight ahead, and the UI where the pointer reaches it.
        int differ = 0, total = 0;
        for (int y = 0; y < 600; y += 2)
            for (int x = 0; x < 338; x += 2)
            {
                total++;
                var a = narrow.Pixel(x, y);
                var b = wide.Pixel(left + x, y);
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 24) differ++;
            }
        Assert.True(differ < total / 50, $"{differ} of {total} sampled pixels of the game area differ from the portrait window's");
    }

    [SkippableTheory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    public void The_game_on_a_wide_screen_fills_the_sides_with_its_world(int width, int height)
    {
        var why = AppProcess.WhyNoWindow;
        Skip.If(why != null, why);
        var png = Path.Combine(_dir, $"game-{width}x{height}.png");
        var r = AppProcess.RunWindowed(
            ["--window", $"{width}x{height}", "--autoplay", "--frames", "700", "--screenshot", png, "--mute", "--data-dir", Path.Combine(_dir, $"game-{width}")],
            AppProcess.Stepped());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var shot = PngFile.Read(png);
        int area = height * 9 / 16, left = (width - area) / 2;
        AssertNotFlat(shot, 0, left);
        AssertNotFlat(shot, left + area, width);
    }

    /// <summary>A band of the picture is not one flat colour: no colour (counted coarsely) takes up nine tenths of it.</summary>
    internal static void AssertNotFlat(PngFile shot, int from, int to)
    {
        var colours = new Dictionary<(int, int, int), int>();
        int samples = 0;
        for (int y = 0; y < shot.Height; y += 5)
            for (int x = from; x < to; x += 5)
            {
                var (r, g, b, _) = shot.Pixel(x, y);
                var key = (r >> 4, g >> 4, b >> 4);
                colours[key] = colours.GetValueOrDefault(key) + 1;
                samples++;
            }
        int most = colours.Values.Max();
        Assert.True(colours.Count >= 4 && most < samples * 0.9,
            $"the side from x={from} to {to} looks flat: {colours.Count} colours, the commonest in {most} of {samples} samples");
    }

    [SkippableFact]
    public void A_window_run_with_real_ad_latency_replays_headless_and_in_the_window_to_the_same_state()
    {
        var why = AppProcess.WhyNoWindow;
        Skip.If(why != null, why);
        var recording = Path.Combine(_dir, "window.jsonl");
        // Frames of about 1/60 s drawn without waiting for them: the ads' latency is real, the frames' time is not waited out.
        var stepped = new Dictionary<string, string> { [CardRunner.App.SteppedClock.EnvironmentVariable] = "steps" };
        var recorded = AppProcess.RunWindowed(["--autoplay", "--frames", "600", "--mute", "--data-dir", Path.Combine(_dir, "player"), "--record", recording], stepped);
        Assert.True(recorded.ExitCode == 0, $"exit {recorded.ExitCode}\n{recorded.Output}\n{recorded.Error}");
        // Frame times and ad results as the window had them.
        Assert.Contains("\"dt\":", File.ReadAllLines(recording)[3]);
        Assert.Contains(File.ReadAllLines(recording), l => l.Contains("\"ad\":[", StringComparison.Ordinal));

        var headless = AppProcess.RunHeadless(["--headless", "--replay", recording]);
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}\n{headless.Output}\n{headless.Error}");
        Assert.Contains("The replay matches its recording: 600 frames", headless.Output);

        var png = Path.Combine(_dir, "replay.png");
        var windowed = AppProcess.RunWindowed(["--replay", recording, "--screenshot", png, "--at-frame", "500"], stepped);
        Assert.True(windowed.ExitCode == 0, $"exit {windowed.ExitCode}\n{windowed.Output}\n{windowed.Error}");
        Assert.Contains("The replay matches its recording: 600 frames", windowed.Output);
        AssertDrawn(PngFile.Read(png));
    }

    // Each row: the remembered size, the --window given (or none), the size the window opens at.
    [SkippableTheory]
    [InlineData(360, 640, null, 360, 640)]
    [InlineData(360, 640, "450x800", 450, 800)]
    public void The_window_opens_as_it_was_left_unless_the_command_line_says_otherwise(int w, int h, string? window, int openW, int openH)
    {
        var why = AppProcess.WhyNoWindow;
        Skip.If(why != null, why);
        // Written before the app starts, as if left by an earlier session. The two dollar signs
        // make single braces plain JSON, and only the double ones are filled in.
        File.WriteAllText(Path.Combine(_dir, "settings.json"),
            $$"""{ "player": { "window": { "x": 10, "y": 20, "width": {{w}}, "height": {{h}} } } }""");
        var png = Path.Combine(_dir, "remembered.png");
        var args = new List<string> { "--frames", "12", "--screenshot", png, "--at-frame", "10", "--mute", "--data-dir", _dir };
        // Without a size in the row the option is left out altogether, so the window can take its
        // size from the settings file. Shoot passes --window each time and cannot test that.
        if (window != null) args.AddRange(["--window", window]);
        var r = AppProcess.RunWindowed([.. args], new Dictionary<string, string> { ["CARDRUNNER_RENDER_PROBE"] = "1" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var shot = PngFile.Read(png);
        Assert.Equal((openW, openH), (shot.Width, shot.Height));
        // What was remembered is kept: the run did not move or resize the window.
        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json")))!["player"]!["window"]!;
        // This matters most in the second row: a window opened at 450x800 by the command line must
        // leave 360x640 as the remembered size.
        Assert.Equal((w, h), ((int)saved["width"]!, (int)saved["height"]!));
    }
}
