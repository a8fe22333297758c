namespace CardRunner.Platform;

/// <summary>A sprite (or a plain colour when it has none) stretched over the rectangle.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left or bottom (and clockwise from the top for radial); 1 from the right or top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Border in texture pixels kept unscaled when <see cref="type"/> is Sliced: left, bottom, right, top.</summary>
    public (float left, float bottom, float right, float top) border;

    /// <summary>The border a sliced draw keeps: the image's own when set, else its sprite's.</summary>
    public (float left, float bottom, float right, float top) sliceBorder =>
        border != default || sprite == null ? border : sprite.border;

    /// <summary>Visible part of a Filled image, 0..1.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>
    /// Where to draw inside <paramref name="screenRect"/> and which part of the sprite (uv 0..1, y up) goes there,
    /// after preserveAspect and a horizontal or vertical fill. A radial fill is left to the backend (see <see cref="fillAmount"/>).
    /// </summary>
    public (Rect dest, Rect uv) DrawRegion(Rect screenRect)
    {
        var dest = screenRect;
        if (preserveAspect && sprite != null && sprite.rect.width > 0 && sprite.rect.height > 0)
        {
            float aspect = sprite.rect.width / sprite.rect.height;
            float w = dest.width, h = dest.height;
            if (w / Math.Max(h, 1e-6f) > aspect) w = h * aspect; else h = w / aspect;
            dest = new Rect(dest.x + (dest.width - w) / 2f, dest.y + (dest.height - h) / 2f, w, h);
        }
        var uv = new Rect(0, 0, 1, 1);
        if (type == ImageType.Filled && fillMethod != FillMethod.Radial360)
        {
            float f = _fillAmount;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = dest.width * f;
                dest = fillOrigin == 0 ? new Rect(dest.x, dest.y, w, dest.height) : new Rect(dest.xMax - w, dest.y, w, dest.height);
                uv = fillOrigin == 0 ? new Rect(0, 0, f, 1) : new Rect(1 - f, 0, f, 1);
            }
            else
            {
                float h = dest.height * f;
                dest = fillOrigin == 0 ? new Rect(dest.x, dest.y, dest.width, h) : new Rect(dest.x, dest.yMax - h, dest.width, h);
                uv = fillOrigin == 0 ? new Rect(0, 0, 1, f) : new Rect(0, 1 - f, 1, f);
            }
        }
        return (dest, uv);
    }

    /// <summary>Gives the rectangle the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new System.Numerics.Vector2(sprite.rect.width, sprite.rect.height);
    }
}
