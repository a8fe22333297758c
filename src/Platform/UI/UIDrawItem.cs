using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// One graphic as drawn this frame, in draw order. <see cref="screenRect"/> is in pixels, origin bottom-left, y up:
/// the element's box before <see cref="rotation"/> (degrees, counter-clockwise about the box centre).
/// Draw only inside <see cref="clipRect"/> when <see cref="clipped"/>.
/// </summary>
public readonly struct UIDrawItem
{
    public Graphic graphic { get; init; }
    public Canvas canvas { get; init; }
    public Rect screenRect { get; init; }
    public float rotation { get; init; }
    /// <summary>Screen pixels per reference unit for this element (canvas scale times the scales above it): multiply font sizes and outline widths by it.</summary>
    public float pixelScale { get; init; }
    /// <summary>Mirrored by a negative scale.</summary>
    public bool flipX { get; init; }
    public bool flipY { get; init; }
    /// <summary>The graphic's colour times the group alphas and the tint of its button or slider.</summary>
    public Color color { get; init; }
    public Rect clipRect { get; init; }
    public bool clipped { get; init; }
    /// <summary>False for a mask's hidden graphic: it clips and catches hits but is not drawn.</summary>
    public bool visible { get; init; }
    /// <summary>True when this graphic can take a pointer hit.</summary>
    public bool raycastable { get; init; }

    internal Matrix3x2 toScreen { get; init; }
    internal Rect localRect { get; init; }

    /// <summary>Whether a screen point falls on the element (its rotated box) and inside its clip.</summary>
    public bool Contains(Vector2 screen)
    {
        if (clipped && !clipRect.Contains(screen)) return false;
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        return localRect.Contains(Vector2.Transform(screen, inv));
    }
}
