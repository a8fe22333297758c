/*
 * Stores a corner and a size as plain floats and derives the edges, corners and centre from them
 * on each read, so they cannot get out of step. Layout, hit tests and drawing share it. Nothing
 * checks the size: a negative width puts xMax left of xMin, and Contains then finds no point
 * inside.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>An axis-aligned rectangle, origin at its bottom-left corner (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// Converts edges to corner and size; edges given in the wrong order yield a negative size.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>Edges count as inside so a point on a shared border hits one of the two neighbours.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap, although Contains
    /// accepts a point on that edge for both.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>The common part; zero-sized when they do not meet.</summary>
    public readonly Rect Intersect(Rect o)
    {
        float x0 = Math.Max(xMin, o.xMin), y0 = Math.Max(yMin, o.yMin);
        float x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        // Clamping the far edges stops a negative size: spans 0..10 and 20..30 give x0 = 20 and x1
        // = 10, so the result sits at 20 with width 0.
        return MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    public static readonly Rect zero = new(0, 0, 0, 0);
    /// <summary>Stands for "no clipping".</summary>
    public static readonly Rect infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>
    /// Compares floats exactly, without tolerance, so two rectangles reached by different
    /// arithmetic may differ.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    /// <summary>
    /// Hashes the same four fields that Equals compares; keep the two in step.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})";
}
