using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// The UI's layout and draw list: fits the root canvases to the screen, runs the layout groups, fitters, sliders and
/// scrolling lists, and lists every graphic in draw order (back to front) with its place on screen, its colour (faded
/// by its canvas groups, tinted by its selectable) and its clip. The pointer's hit test and the drawing read the same list.
/// </summary>
internal sealed class UILayout
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly Dictionary<Graphic, Selectable> _tints = new();
    /// <summary>Every canvas component of the world, in the order they were added; walking these beats walking every object.</summary>
    readonly List<Canvas> _allCanvases = new();

    public UILayout(World world)
    {
        _world = world;
        world.ComponentAttached += c => { if (c is Canvas canvas) _allCanvases.Add(canvas); };
        world.ComponentDetached += c => { if (c is Canvas canvas) _allCanvases.Remove(canvas); };
    }

    /// <summary>The graphics of the last <see cref="Rebuild"/>, back to front; the same list each time.</summary>
    public List<UIDrawItem> Items { get; } = new();

    /// <summary>Fits the canvases to the screen and lays out every active layout group, fitter, slider and scrolling list.</summary>
    public void UpdateLayout()
    {
        CollectCanvases();
        foreach (var c in _canvases) LayoutTree(c.gameObject);
    }

    /// <summary>Lays the UI out and lists its graphics anew.</summary>
    public void Rebuild()
    {
        UpdateLayout();
        Items.Clear();
        _tints.Clear();
        foreach (var c in _canvases)
            Visit(c.gameObject, c, Matrix3x2.Identity, true, 1f, true, Rect.infinite, false);
    }

    void CollectCanvases()
    {
        _canvases.Clear();
        var input = _world.Input;
        for (int i = 0; i < _allCanvases.Count; i++)
        {
            var c = _allCanvases[i];
            if (c.IsDestroyed || !c.enabled) continue;
            var go = c.gameObject;
            if (go.IsDestroyed || !go.activeInHierarchy || go.GetComponent<Canvas>() != c || !c.isRootCanvas) continue;
            if (c.fitToScreen) c.FitToScreen(input.screenWidth, input.screenHeight);
            else c.ShapeRoot();
            _canvases.Add(c);
        }
        // Stable insertion sort (a handful of canvases): those of one order keep their creation order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            for (; j >= 0 && _canvases[j].sortingOrder > c.sortingOrder; j--) _canvases[j + 1] = _canvases[j];
            _canvases[j + 1] = c;
        }
    }

    void LayoutTree(GameObject go)
    {
        // Children first so content sizes are known before the parent's layout places them.
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf && !child.IsDestroyed) LayoutTree(child);
        }
        foreach (var comp in go.components)
        {
            if (comp.IsDestroyed) continue;
            try
            {
                switch (comp)
                {
                    case ContentSizeFitter f when f.isActiveAndEnabled: f.Fit(); break;
                }
            }
            catch (Exception e) { _world.Log.Error($"Layout of {comp} failed: {e}"); }
        }
        foreach (var comp in go.components)
        {
            if (comp.IsDestroyed) continue;
            try
            {
                switch (comp)
                {
                    case LayoutGroup g when g.isActiveAndEnabled: g.SetLayout(); break;
                    case Slider s: s.UpdateVisuals(); break;
                    case ScrollRect sr when sr.isActiveAndEnabled: sr.Clamp(); break;
                }
            }
            catch (Exception e) { _world.Log.Error($"Layout of {comp} failed: {e}"); }
        }
    }

    void Visit(GameObject go, Canvas canvas, Matrix3x2 parentToScreen, bool isRoot, float alpha, bool blocks, Rect clip, bool clipped)
    {
        if (go.IsDestroyed || !go.activeSelf) return;
        var rt = go.GetComponent<RectTransform>();
        Matrix3x2 toScreen;
        Rect local;
        if (isRoot) { toScreen = canvas.RootMatrix(); local = Canvas.RectTransformOf(go).rect; }
        else if (rt != null) { toScreen = rt.LocalMatrix() * parentToScreen; local = rt.rect; }
        else
        {
            var lp = go.transform.localPosition;
            toScreen = Matrix3x2.CreateScale(go.transform.localScale.X, go.transform.localScale.Y) * Matrix3x2.CreateTranslation(lp.X, lp.Y) * parentToScreen;
            local = Rect.zero;
        }

        foreach (var c in go.components)
        {
            if (c is CanvasGroup g && !g.IsDestroyed) { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
            // A nested canvas draws as part of its root and reports the root's scale to code that asks it.
            else if (!isRoot && c is Canvas nested && !nested.IsDestroyed) { nested.scaleFactor = canvas.scaleFactor; nested.screenOffset = canvas.screenOffset; }
            else if (c is Selectable s && !s.IsDestroyed && s.targetGraphic != null) _tints[s.targetGraphic] = s;
        }

        var graphic = go.GetComponent<Graphic>();
        Mask? mask = null;
        bool masks = false;
        foreach (var c in go.components)
        {
            if (c is Mask m && m.isActiveAndEnabled) { mask = m; masks = true; }
            else if (c is RectMask2D r && r.isActiveAndEnabled) masks = true;
        }
        var bounds = RectTransform.Bounds(toScreen, local);

        if (graphic != null && graphic.enabled && (!clipped || clip.Overlaps(bounds)))
        {
            var color = graphic.color;
            color.a *= alpha;
            if (_tints.TryGetValue(graphic, out var sel) && !sel.IsDestroyed && sel.targetGraphic == graphic) color *= sel.CurrentTint;
            float angle = MathF.Atan2(toScreen.M12, toScreen.M11);
            float sx = new Vector2(toScreen.M11, toScreen.M12).Length();
            float sy = new Vector2(toScreen.M21, toScreen.M22).Length();
            bool rotated = MathF.Abs(angle) > 1e-4f && MathF.Abs(MathF.Abs(angle) - MathF.PI) > 1e-4f;
            Rect box;
            if (rotated)
            {
                var centre = Vector2.Transform(local.center, toScreen);
                var size = new Vector2(local.width * sx, local.height * sy);
                box = new Rect(centre - size / 2f, size);
            }
            else box = bounds;
            Items.Add(new UIDrawItem
            {
                graphic = graphic,
                canvas = canvas,
                screenRect = box,
                rotation = rotated ? angle * 180f / MathF.PI : 0f,
                pixelScale = (sx + sy) / 2f,
                flipX = !rotated && toScreen.M11 < 0,
                flipY = !rotated && toScreen.M22 < 0,
                color = color,
                clipRect = clipped ? clip : Rect.infinite,
                clipped = clipped,
                visible = mask == null || mask.showMaskGraphic,
                raycastable = graphic.raycastTarget && blocks,
                toScreen = toScreen,
                localRect = local,
            });
        }

        if (masks)
        {
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].gameObject, canvas, toScreen, false, alpha, blocks, clip, clipped);
    }
}
