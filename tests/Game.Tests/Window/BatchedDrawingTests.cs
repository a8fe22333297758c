namespace CardRunner.Game.Tests.Window;

/// <summary>
/// Merged and batched drawing in the real window: rows of fixed shapes drawn merged must look like the same rows drawn
/// object by object, what is hidden or destroyed after merging must be gone, and a picture must read at two sizes.
/// </summary>
public sealed class BatchedDrawingTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cardrunner-batch-" + Guid.NewGuid().ToString("N"));

    public BatchedDrawingTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    PngFile Shoot(string probe, int atFrame = 10)
    {
        var why = AppProcess.WhyNoWindow;
        Skip.If(why != null, why);
        var png = Path.Combine(_dir, $"{probe}-{atFrame}.png");
        var r = AppProcess.RunWindowed(
            ["--window", "540x960", "--frames", (atFrame + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png,
             "--at-frame", atFrame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--mute", "--data-dir", Path.Combine(_dir, $"{probe}-{atFrame}")],
            new Dictionary<string, string> { ["CARDRUNNER_RENDER_PROBE"] = probe });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.True(File.Exists(png), $"no screenshot written\n{r.Output}\n{r.Error}");
        return PngFile.Read(png);
    }

    static bool Magenta((byte r, byte g, byte b, byte a) p) => p.r > 150 && p.b > 150 && p.g < 90;
    static bool Orange((byte r, byte g, byte b, byte a) p) => p.r > 120 && p.b < 50 && p.g > p.r * 0.38 && p.g < p.r * 0.62;

    static int Count(PngFile png, Func<(byte, byte, byte, byte), bool> test, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        int n = 0;
        for (int y = y0; y < (y1 < 0 ? png.Height : y1); y++)
            for (int x = x0; x < (x1 < 0 ? png.Width : x1); x++)
                if (test(png.Pixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// The rows merged, and the rows each with a white picture (drawn by the shaders that sample one). After a few
    /// frames some fixed parts change: hidden (near, and far off alone in a cell drawn from its merged mesh), an
    /// object destroyed, a renderer alone destroyed (all magenta, which must be gone), one recoloured (lime, which
    /// must show); a long dark wall is seen by its end alone.
    /// </summary>
    [SkippableTheory]
    [InlineData("rows-merged")]
    [InlineData("rows-white")]
    public void Rows_drawn_another_way_look_like_the_rows_drawn_one_by_one_and_leave_out_what_was_hidden_or_destroyed(string probe)
    {
        var plain = Shoot("rows");
        var merged = Shoot(probe);
        Assert.Equal((plain.Width, plain.Height), (merged.Width, merged.Height));

        int Difference(int x, int y)
        {
            var a = plain.Pixel(x, y);
            var b = merged.Pixel(x, y);
            return Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
        }
        // What was hidden or destroyed after merging is gone (magenta).
        Assert.Equal(0, Count(plain, p => Magenta(p)));
        Assert.Equal(0, Count(merged, p => Magenta(p)));
        // The dark wall to the left, whose middle is off screen, shows its end as when drawn on its own; so does the cube
        // given a lime colour after merging.
        static bool Dark((byte r, byte g, byte b, byte a) p) => p.r < 30 && p.g < 30 && p.b < 30;
        static bool Lime((byte r, byte g, byte b, byte a) p) => p.b < 60 && p.g > p.r + 20 && p.g > 150;
        int plainWall = Count(plain, p => Dark(p), 0, 0, -1, 500), mergedWall = Count(merged, p => Dark(p), 0, 0, -1, 500);
        Assert.True(plainWall > 3000, $"the wall is missing drawn one by one ({plainWall} pixels)");
        Assert.True(mergedWall > plainWall * 0.9, $"the wall shows {mergedWall} pixels, {plainWall} drawn one by one");
        int plainLime = Count(plain, p => Lime(p)), mergedLime = Count(merged, p => Lime(p));
        Assert.True(plainLime > 1000, $"the recoloured cube is missing drawn one by one ({plainLime} pixels)");
        Assert.True(mergedLime > plainLime * 0.9, $"the recoloured cube shows {mergedLime} pixels, {plainLime} drawn one by one");
        long total = 0;
        int far = 0;
        for (int y = 0; y < plain.Height; y++)
            for (int x = 0; x < plain.Width; x++)
            {
                int d = Difference(x, y);
                total += d;
                if (d > 40) far++;
            }
        double mean = (double)total / (plain.Width * plain.Height);
        // Coarser shapes far away and rounding move a few edge pixels, no more.
        Assert.True(mean < 1.5, $"mean difference {mean:0.00} per pixel");
        Assert.True(far < plain.Width * plain.Height / 200, $"{far} pixels differ clearly");

        // In the sky (x 100..420, y 140..370), the see-through panels, labels and ball and the solid shapes above them,
        // drawn together when merged: each shows its outside only, and what is behind it, as when drawn on its own.
        const int gx0 = 100, gy0 = 140, gx1 = 420, gy1 = 370;
        int skyDiffers = 0;
        for (int y = gy0; y < gy1; y++)
            for (int x = gx0; x < gx1; x++)
                if (Difference(x, y) > 16) skyDiffers++;
        Assert.True(skyDiffers < (gx1 - gx0) * (gy1 - gy0) / 100, $"{skyDiffers} pixels of the things in the sky differ");
        Assert.True(Count(merged, p => p.Item2 > p.Item1 + 40 && p.Item2 > p.Item3, gx0, gy0, gx1, gy1) > 2000, "the green panel is missing");
        Assert.True(Count(merged, p => Orange(p), gx0, gy0, gx1, 235) > 1000, "the solid shapes are missing");

        // The sphere made after the first frames is drawn (below the orange shapes in the sky).
        Assert.True(Count(plain, p => Orange(p), 0, 235) > 200, "the sphere made later is missing");
        Assert.True(Count(merged, p => Orange(p), 0, 235) > 200, "the sphere made later is missing");
        // The rows are there at all: the road's sand colour and the shapes' colours fill the lower half.
        Assert.True(Count(merged, p => p.Item1 > 200 && p.Item2 > 190 && p.Item3 > 150 && p.Item3 < 235, 0, 500, -1, 700) > 5000, "the road is missing");
    }

    [SkippableFact]
    public void A_picture_shown_large_keeps_its_squares_and_shown_small_turns_an_even_grey()
    {
        var png = Shoot("rows-merged");
        // Game pixels (1080 wide) are halved in a 540-wide window: the large picture spans x 49..241, y 734..926.
        int dark = Count(png, p => p.Item1 < 40, 60, 745, 230, 915);
        int light = Count(png, p => p.Item1 > 215, 60, 745, 230, 915);
        int all = 170 * 170;
        Assert.True(dark > all / 3 && light > all / 3, $"large picture: {dark} dark and {light} light of {all} pixels");

        // The small one (24 pixels at x 383..407, y 818..842): mipmaps average the squares instead of picking a few.
        int min = 255, max = 0;
        for (int y = 822; y < 838; y++)
            for (int x = 387; x < 403; x++)
            {
                var (r, _, _, _) = png.Pixel(x, y);
                min = Math.Min(min, r);
                max = Math.Max(max, r);
            }
        Assert.True(min > 80 && max < 175, $"small picture ranges {min}..{max}; expected an even grey");
    }

    /// <summary>
    /// Label pictures are made on a worker: a label big on screen is still drawn in the frame its text is set (the
    /// fifth), and a far one a few pixels tall comes a few frames later at most.
    /// </summary>
    [SkippableFact]
    public void A_label_big_on_screen_shows_in_the_frame_it_gets_its_text_and_a_far_one_soon_after()
    {
        static bool Red((byte r, byte g, byte b, byte a) p) => p.r > 150 && p.g < 90 && p.b < 90;
        static bool Blue((byte r, byte g, byte b, byte a) p) => p.b > 150 && p.r < 100 && p.g < 140;
        var before = Shoot("labels", 4);
        Assert.Equal(0, Count(before, Red));
        var first = Shoot("labels", 5);
        Assert.True(Count(first, Red, 0, 380, 270, 580) > 5000, "the near label is missing in the frame it got its text");
        var later = Shoot("labels", 14);
        Assert.True(Count(later, Blue, 340, 440, 400, 520) > 15, "the far label has not come");
    }

    /// <summary>
    /// More labels than their shared picture has room for, each of its own colour: every one shows its own text in its
    /// own colour, whether its picture went into the shared one or, once that was full, into one of its own.
    /// </summary>
    [SkippableFact]
    public void Labels_more_than_their_shared_picture_holds_each_show_their_own_picture()
    {
        var png = Shoot("labels-many");
        var colours = Enumerable.Range(0, CardRunner.Probe.RenderProbe.ManyLabels).Select(CardRunner.Probe.RenderProbe.ManyLabelColour).ToArray();
        for (int i = 0; i < colours.Length; i++)
        {
            var (cx, cy) = CardRunner.Probe.RenderProbe.ManyLabelAt(i);
            var counts = new int[colours.Length];
            for (int y = cy - 30; y < cy + 30; y++)
                for (int x = cx - 45; x < cx + 45; x++)
                {
                    var p = png.Pixel(x, y);
                    for (int j = 0; j < colours.Length; j++)
                        if (Math.Max(Math.Abs(p.r - colours[j].r), Math.Max(Math.Abs(p.g - colours[j].g), Math.Abs(p.b - colours[j].b))) <= 12) counts[j]++;
                }
            Assert.True(counts[i] > 100, $"label {i} shows {counts[i]} pixels of its colour");
            int other = Enumerable.Range(0, colours.Length).Where(j => j != i).Max(j => counts[j]);
            Assert.True(other < 20, $"label {i} shows {other} pixels of another label's colour");
        }
    }

    /// <summary>
    /// A card picture from its file, first shown small, then at full size: the small copy stands in (never a blank
    /// card) until the full one is read, and then the full one is drawn, as sharp as when shown full size from the start.
    /// </summary>
    [SkippableFact]
    public void A_picture_grown_past_its_copy_is_drawn_from_the_small_copy_until_the_full_one_is_read()
    {
        var large = Shoot("grow-large", 40);
        var justGrown = Shoot("grow", 4);
        var later = Shoot("grow", 40);
        // The full-size card covers x 14..526, y 96..864 of the window; a margin keeps rounding of its edge out.
        const int x0 = 30, y0 = 110, x1 = 510, y1 = 850;
        (double mean, double mismatch) Compare(PngFile a, PngFile b)
        {
            long total = 0, far = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var p = a.Pixel(x, y);
                    var q = b.Pixel(x, y);
                    int d = Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b)));
                    total += d;
                    if (d > 48) far++;
                }
            int n = (x1 - x0) * (y1 - y0);
            return ((double)total / n, (double)far / n);
        }
        var (meanLater, farLater) = Compare(later, large);
        Assert.True(meanLater < 1.0 && farLater < 0.002, $"grown card differs from the full-size one: mean {meanLater:0.00}, {farLater:P2} of pixels clearly");
        var (meanGrown, _) = Compare(justGrown, large);
        // Blurrier or already sharp, but the same card: not the background, not a plain white card.
        Assert.True(meanGrown < 20, $"the card as it grew differs from the full-size one by {meanGrown:0.0} per pixel");
    }

    /// <summary>
    /// Pictures read on a worker before they are drawn, whose files are gone once read: reading a file again in the
    /// frame would draw a plain white card. "read-ahead": a card's picture read ahead at the size of the card shown
    /// before it, then shown bigger, is drawn from what was read (a bigger copy read behind it); "read-ahead-undrawn", the
    /// same with that card not yet drawn when the read is asked for, which then waits for its first drawing. "cover-sprite": a card
    /// in the 3D view under a full-screen picture (the ad a stage opens with) has its picture read before the
    /// picture goes.
    /// </summary>
    [SkippableTheory]
    // The full-size UI card covers x 14..526, y 96..864; the 3D card's middle lies well inside its edges.
    [InlineData("read-ahead", 42, 30, 110, 510, 850)]
    [InlineData("read-ahead-undrawn", 42, 30, 110, 510, 850)]
    [InlineData("cover-sprite", 32, 200, 330, 340, 630)]
    public void A_picture_read_before_it_is_drawn_is_drawn_from_what_was_read(string probe, int frame, int x0, int y0, int x1, int y1)
    {
        static bool White((byte r, byte g, byte b, byte a) p) => p.r > 235 && p.g > 235 && p.b > 235;
        static bool Background((byte r, byte g, byte b, byte a) p) => Math.Abs(p.r - 0x20) < 8 && Math.Abs(p.g - 0x20) < 8 && Math.Abs(p.b - 0x30) < 8;
        var shot = Shoot(probe, frame);
        int area = (x1 - x0) * (y1 - y0);
        int white = Count(shot, White, x0, y0, x1, y1), background = Count(shot, Background, x0, y0, x1, y1);
        Assert.True(background < area / 20, $"the card is not drawn: {background} of {area} pixels are background");
        Assert.True(white < area / 2, $"the card is drawn plain white: {white} of {area} pixels");
    }
}
