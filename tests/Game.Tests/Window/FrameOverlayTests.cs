/*
 * Checks the wording of the overlay's two lines and that producing them takes no managed memory.
 * One overlay and one byte buffer serve the whole test, and each frame calls FrameBegins before
 * FrameWork.
 */
using System.Text;
using System.Text.RegularExpressions;
using CardRunner.Platform.Raylib;

namespace CardRunner.Game.Tests.Window;

public class FrameOverlayTests
{
    [Fact]
    public void The_overlay_figures_read_as_a_player_expects_and_making_them_allocates_nothing()
    {
        using var overlay = new FrameOverlay();
        var line = new byte[96];
        // The formatter returns the number of bytes written. Only those are decoded, since the
        // buffer may still hold the end of a longer line.
        string Timing() => Encoding.UTF8.GetString(line, 0, overlay.FormatTiming(line));
        string Counts(int draws) => Encoding.UTF8.GetString(line, 0, overlay.FormatCounts(line, draws));
        // Runs past History, so the figures come from a full history. Every frame has 1.25 ms of
        // work, which must print as 1.3, not 1.2.
        for (int i = 0; i < FrameOverlay.History + 10; i++)
        {
            overlay.FrameBegins();
            overlay.FrameWork(1.25);
        }
        Assert.Matches(new Regex(@"^\d+ fps   work 1\.3 ms$"), Timing());
        Assert.Matches(new Regex(@"^29 draws   \d+ MiB, heap \d+$"), Counts(29));
        if (OperatingSystem.IsLinux()) Assert.True(overlay.ResidentBytes > 1 << 20, "resident memory read from /proc");

        long AllocatedOver300Frames()
        {
            // Counts this thread alone, so tests running beside it add nothing.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++)
            {
                overlay.FrameBegins();
                overlay.FrameWork(i % 20);
                overlay.FormatTiming(line);
                overlay.FormatCounts(line, i);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first pass can meet the runtime's own work on this thread (a loop's code replaced while it runs, under
        // load); what a frame allocates shows in every pass.
        long first = AllocatedOver300Frames();
        long second = first == 0 ? 0 : AllocatedOver300Frames();
        Assert.True(second == 0, $"300 frames allocated {first} bytes, and the next 300 {second}");
    }
}
