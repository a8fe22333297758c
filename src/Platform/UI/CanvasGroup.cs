namespace CardRunner.Platform;

/// <summary>Settings for a whole subtree: its alpha multiplies down, and any group that stops hits or input stops them for everything under it.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool blocksRaycasts = true;
    public bool interactable = true;

    /// <summary>Product of the alphas of this object's groups and every ancestor's.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is CanvasGroup g && !g.IsDestroyed) a *= g._alpha;
        return a;
    }

    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is CanvasGroup g && !g.IsDestroyed && !g.interactable) return false;
        return true;
    }

    public static bool AllowsRaycasts(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is CanvasGroup g && !g.IsDestroyed && !g.blocksRaycasts) return false;
        return true;
    }
}
