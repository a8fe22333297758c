using System.Numerics;

namespace CardRunner.Platform;

/// <summary>Draws a sprite as a textured quad in the object's XY plane (or facing the camera when <see cref="billboard"/>), seen from both sides.</summary>
public sealed class SpriteRenderer : Component
{
    Vector2? _size;

    public Sprite? sprite;
    public Color color = Color.white;
    public bool enabled = true;
    public bool billboard;
    public bool flipX, flipY;
    /// <summary>Higher orders draw later among sprites at the same place.</summary>
    public int sortingOrder;

    /// <summary>World size before the transform's scale; by default 1 tall and as wide as the sprite's aspect.</summary>
    public Vector2 size
    {
        get
        {
            if (_size is { } s) return s;
            if (sprite == null || sprite.rect.height <= 0) return Vector2.One;
            return new Vector2(sprite.rect.width / sprite.rect.height, 1f);
        }
        set => _size = value;
    }

    /// <summary>Forgets an explicit size so the sprite's aspect is used again.</summary>
    public void ResetSize() => _size = null;

    public bool isVisible => enabled && sprite != null && !IsDestroyed && gameObject.activeInHierarchy;
}
