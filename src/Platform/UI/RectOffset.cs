/*
 * Keeps four edge insets and sums opposite pairs afresh on each read.
 */
namespace CardRunner.Platform;

/// <summary>Padding in reference units.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    /// <summary>
    /// Right comes second here, whereas Image.border runs left, bottom, right, top.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}
