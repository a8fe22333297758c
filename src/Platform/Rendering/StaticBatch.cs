using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// Meshes of never-changing objects under one root, taken with their world pose and look when they were combined.
/// The backend merges them into a few large meshes and draws those instead of each object; a part whose object is
/// later hidden, destroyed or given another look is left out of the merged meshes from then on.
/// </summary>
public sealed class StaticBatch : Component
{
    /// <summary>One combined mesh as it was when combined.</summary>
    public readonly record struct Part(MeshRenderer renderer, PrimitiveType mesh, Matrix4x4 localToWorld, Color color, Texture2D? texture, float glossiness);

    List<Part> _parts = new();

    public IReadOnlyList<Part> parts => _parts;

    /// <summary>The backend's merged meshes of this batch.</summary>
    public object? BackendHandle { get; set; }

    internal int Add(Part part)
    {
        _parts.Add(part);
        return _parts.Count - 1;
    }

    /// <summary>Whether a part is still drawn exactly as it was combined.</summary>
    public static bool StillAsCombined(in Part p)
    {
        var r = p.renderer;
        if (!r.enabled || r.IsDestroyed || !r.gameObject.activeInHierarchy) return false;
        var m = r.material;
        return m.color == p.color && ReferenceEquals(m.mainTexture, p.texture) && !m.Blended;
    }

    // A copy starts empty: its objects are copies that were never combined.
    private protected override void OnCloned()
    {
        _parts = new List<Part>();
        BackendHandle = null;
    }
}
