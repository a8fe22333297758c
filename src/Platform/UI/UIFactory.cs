using System.Numerics;

namespace CardRunner.Platform;

/// <summary>Short ways to build UI objects in scene recipes and tests. Positions and sizes are reference units.</summary>
public static class UIFactory
{
    /// <summary>A root canvas (1080x1920 reference) on a new object.</summary>
    public static Canvas Canvas(World world, string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent(new Canvas(), c => c.sortingOrder = sortingOrder);
    }

    /// <summary>An empty element with a rectangle, anchored at the parent's centre.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 position = default, Vector2? size = null)
    {
        var go = new GameObject(parent.gameObject.World, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size ?? new Vector2(100, 100);
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Stretched(Transform parent, string name)
    {
        var rt = Element(parent, name);
        rt.Stretch();
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Color? color = null, Sprite? sprite = null)
    {
        var rt = Element(parent, name, position, size);
        return rt.gameObject.AddComponent(new Image(), i => { i.color = color ?? Color.white; i.sprite = sprite; });
    }

    public static RawImage RawImage(Transform parent, string name, Vector2 position, Vector2 size, Texture2D? texture = null)
    {
        var rt = Element(parent, name, position, size);
        return rt.gameObject.AddComponent(new RawImage(), i => i.texture = texture);
    }

    public static Text Text(Transform parent, string name, string text, float fontSize, Vector2 position, Vector2 size, Color? color = null)
    {
        var rt = Element(parent, name, position, size);
        return rt.gameObject.AddComponent(new Text(), t => { t.text = text; t.fontSize = fontSize; t.color = color ?? Color.black; });
    }

    /// <summary>A button with a background image and, when <paramref name="label"/> is given, a stretched label child named "Text" that does not catch hits.</summary>
    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, string? label = null, Color? color = null)
    {
        var image = Image(parent, name, position, size, color);
        var button = image.gameObject.AddComponent(new Button(), b => b.targetGraphic = image);
        if (label != null)
        {
            var rt = Stretched(image.transform, "Text");
            rt.gameObject.AddComponent(new Text(), t => { t.text = label; t.fontSize = size.Y * 0.45f; t.color = Color.black; t.raycastTarget = false; });
        }
        return button;
    }
}
