/*
 * Checks that a material's main texture is its _MainTex slot, that a cloned renderer can be
 * recoloured without touching its source, and that a sprite renderer takes its size from the
 * sprite until one is set by hand.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Main_texture_is_the_texture_named_MainTex()
    {
        var m = new Material();
        var t = new Texture2D("card", 4, 4);
        m.SetTexture("_MainTex", t);
        Assert.Same(t, m.mainTexture);
        // Clearing through the property must empty the named slot too. A name that was never set
        // gives null instead of throwing.
        m.mainTexture = null;
        Assert.Null(m.GetTexture("_MainTex"));
        Assert.Null(m.GetTexture("_Other"));
    }

    [Fact]
    public void Instantiated_renderers_get_their_own_materials()
    {
        var w = new World();
        var card = new GameObject(w, "card");
        var r = card.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveType.Quad;
        r.material.color = Color.red;
        var front = new Texture2D("front", 4, 4);
        r.material.mainTexture = front;

        // Both material settings are changed on the copy, then read back from the source: a shared
        // material would show the copy's blue and its other texture there.
        var copy = Component.Instantiate(card).GetComponent<MeshRenderer>()!;
        copy.material.SetTexture("_MainTex", new Texture2D("other", 4, 4));
        copy.material.color = Color.blue;

        Assert.Same(front, r.material.mainTexture);
        Assert.Equal(Color.red, r.material.color);
        Assert.Equal(PrimitiveType.Quad, copy.mesh);
    }

    [Fact]
    public void Sprite_size_follows_the_sprite_aspect_until_set()
    {
        var w = new World();
        var sr = new GameObject(w, "s").AddComponent<SpriteRenderer>();
        Assert.Equal(Vector2.One, sr.size);
        sr.sprite = Sprite.Create(new Texture2D("wide", 200, 100));
        Assert.Equal(new Vector2(2, 1), sr.size);
        sr.size = new Vector2(3, 4);
        Assert.Equal(new Vector2(3, 4), sr.size);
        // Drops the size set by hand, so the 200 by 100 sprite gives 2 by 1 again.
        sr.ResetSize();
        Assert.Equal(new Vector2(2, 1), sr.size);
    }
}
