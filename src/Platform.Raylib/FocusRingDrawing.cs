/*
 * Grows the focused rectangle by a pulsing margin, converts it to window coordinates, then
 * outlines it twice.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CardRunner.Platform.Raylib;

/// <summary>The keyboard focus: a bright rounded ring with a dark edge, gently pulsing so it reads on any colour.</summary>
internal static class FocusRingDrawing
{
    static readonly RlColor Ring = new(255, 214, 64, 255);
    static readonly RlColor Edge = new(40, 20, 60, 200);

    public static void Draw(Rect focus, Func<Rect, Rectangle> toWindow, float time)
    {
        // The margin swings between 7 and 13, about once a second if time is in seconds.
        float pad = 10f + 3f * MathF.Sin(time * 6f);
        var box = toWindow(new Rect(focus.x - pad, focus.y - pad, focus.width + 2 * pad, focus.height + 2 * pad));
        // Six percent of the shorter side: 100 gives 6, while 20 is raised to 3.
        float thick = Math.Clamp(Math.Min(box.Width, box.Height) * 0.06f, 3f, 9f);
        const float roundness = 0.35f;
        var outer = new Rectangle(box.X - thick * 0.6f, box.Y - thick * 0.6f, box.Width + thick * 1.2f, box.Height + thick * 1.2f);
        // Edge goes first so the bright ring covers any overlap.
        DrawRectangleRoundedLinesEx(outer, roundness, 12, thick * 0.5f, Edge);
        DrawRectangleRoundedLinesEx(box, roundness, 12, thick, Ring);
    }
}
