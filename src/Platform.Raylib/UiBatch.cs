using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The 2D batch the UI is drawn into: the game area's place in the window, the clip, and the count of draws (one each
/// time the batch must be flushed for another texture or clip). Game rectangles (origin bottom-left) become window
/// rectangles (origin top-left) here.
/// </summary>
internal sealed class UiBatch
{
    readonly DrawCounter _counter;
    Rect _scissor;
    bool _scissorOn;
    uint _lastTexture;

    public UiBatch(DrawCounter counter) => _counter = counter;

    /// <summary>The game area the items are laid out in.</summary>
    public Viewport View { get; private set; }

    /// <summary>Something with a texture was drawn since this was last set false.</summary>
    public bool Blitted { get; set; }

    /// <summary>Starts a frame's UI: no clip, no texture bound yet.</summary>
    public void Begin(Viewport vp)
    {
        View = vp;
        _scissorOn = false;
        _lastTexture = 0;
    }

    /// <summary>Counts a draw each time the 2D batch must be flushed for another texture.</summary>
    public void Uses(uint textureId)
    {
        if (textureId == _lastTexture) return;
        _lastTexture = textureId;
        _counter.Draws++;
    }

    /// <summary>The batch was flushed by its caller: the next texture starts a new draw.</summary>
    public void Flushed() => _lastTexture = 0;

    /// <summary>A draw of the caller's own that flushes the batch.</summary>
    public void CountOwnDraw()
    {
        _counter.Draws++;
        _lastTexture = 0;
    }

    public void SetScissor(Rect clip)
    {
        if (_scissorOn && clip == _scissor) return;
        _lastTexture = 0; // a new clip flushes the batch
        if (_scissorOn) EndScissorMode();
        var tl = View.ToWindow(new Vector2(clip.xMin, clip.yMax));
        BeginScissorMode((int)MathF.Floor(tl.X), (int)MathF.Floor(tl.Y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        _scissor = clip;
        _scissorOn = true;
    }

    public void EndScissor()
    {
        if (_scissorOn) EndScissorMode();
        _scissorOn = false;
    }

    /// <summary>A game screen rectangle as a window rectangle (top-left corner, size).</summary>
    public Rectangle ToWindow(Rect r)
    {
        var tl = View.ToWindow(new Vector2(r.xMin, r.yMax));
        return new Rectangle(tl.X, tl.Y, r.width, r.height);
    }

    /// <summary>Draws a texture region into a game rectangle, rotated about the item's box centre.</summary>
    public void Blit(RlTexture tex, Rectangle source, Rect dest, in UIDrawItem item, RlColor tint)
    {
        if (dest.width <= 0 || dest.height <= 0) return;
        Blitted |= tex.Id != 0;
        Uses(tex.Id);
        if (item.flipX) source.Width = -source.Width;
        if (item.flipY) source.Height = -source.Height;
        if (item.rotation == 0f)
        {
            DrawTexturePro(tex, source, ToWindow(dest), Vector2.Zero, 0f, tint);
            return;
        }
        // Rotate about the item's centre: place the destination by its offset from that centre.
        var pivot = View.ToWindow(item.screenRect.center);
        var d = ToWindow(dest);
        var origin = new Vector2(pivot.X - d.X, pivot.Y - d.Y);
        DrawTexturePro(tex, source, new Rectangle(pivot.X, pivot.Y, d.Width, d.Height), origin, -item.rotation, tint);
    }
}
