using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// The root of a UI tree, laid out in reference units (portrait 1080x1920) and letterboxed onto the screen:
/// <see cref="scaleFactor"/> screen pixels per reference unit, the reference area centred in the window.
/// The event system fits every root canvas to the input's screen size at the start of each frame.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor = 1f;
    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int sortingOrder;
    /// <summary>When false the host's screen fitting leaves <see cref="scaleFactor"/> and <see cref="screenOffset"/> alone.</summary>
    public bool fitToScreen = true;
    /// <summary>Bottom-left corner of the reference area on the screen, in pixels.</summary>
    public Vector2 screenOffset;

    /// <summary>The reference area on the screen, in pixels (origin bottom-left).</summary>
    public Rect ScreenRect => new(screenOffset, referenceResolution * scaleFactor);

    public RectTransform rectTransform => RectTransformOf(gameObject);

    /// <summary>True when no ancestor holds a canvas; nested canvases draw as part of their root.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void Awake()
    {
        if (!isRootCanvas) return;
        if (fitToScreen) FitToScreen(World.Input.screenWidth, World.Input.screenHeight);
        else ShapeRoot();
    }

    /// <summary>Letterboxes the reference area into a screen of this size.</summary>
    public void FitToScreen(int width, int height)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return;
        scaleFactor = Math.Min(width / referenceResolution.X, height / referenceResolution.Y);
        screenOffset = new Vector2((width - referenceResolution.X * scaleFactor) / 2f, (height - referenceResolution.Y * scaleFactor) / 2f);
        ShapeRoot();
    }

    /// <summary>Screen pixels of a point given in reference units from the canvas's bottom-left corner.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) => screenOffset + reference * scaleFactor;
    public Vector2 ScreenToReference(Vector2 screen) => scaleFactor == 0 ? Vector2.Zero : (screen - screenOffset) / scaleFactor;

    internal void ShapeRoot()
    {
        var rt = RectTransformOf(gameObject);
        if (rt.sizeDelta != referenceResolution) rt.sizeDelta = referenceResolution;
        if (rt.anchorMin != new Vector2(0.5f) || rt.anchorMax != new Vector2(0.5f) || rt.pivot != new Vector2(0.5f))
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
        }
    }

    /// <summary>The root canvas's own space (pivot at the centre of the reference area) to screen pixels.</summary>
    internal Matrix3x2 RootMatrix()
    {
        var centre = ScreenRect.center;
        return Matrix3x2.CreateScale(scaleFactor) * Matrix3x2.CreateTranslation(centre);
    }

    /// <summary>The outermost canvas above (or on) an object.</summary>
    public static Canvas? RootOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>The object's rectangle, added if it has none yet.</summary>
    public static RectTransform RectTransformOf(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
