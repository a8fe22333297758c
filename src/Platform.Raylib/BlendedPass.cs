using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The see-through part of the 3D view, far to near: transparent meshes, sprites and text labels. Runs of labels
/// whose pictures share the atlas and of see-through shapes without a picture of their own (glass panels) go out as
/// one draw, in the same order; sprites and anything else are drawn alone between them.
/// </summary>
internal sealed class BlendedPass
{
    /// <summary>A label at least this tall on screen is not drawn late: its picture is waited for.</summary>
    const float MustHaveLabelPixels = 24f;

    readonly SceneView _view;
    readonly DrawList _list;
    readonly MeshPool _meshes;
    readonly SceneShading _shading;
    readonly DrawCounter _counter;
    readonly TextureCache _textures;
    readonly TextLabels _labels;
    readonly MeshBuffer _seeThroughBuffer = new(1024);

    public BlendedPass(SceneView view, DrawList list, MeshPool meshes, SceneShading shading, DrawCounter counter, TextureCache textures, TextLabels labels)
    {
        _view = view;
        _list = list;
        _meshes = meshes;
        _shading = shading;
        _counter = counter;
        _textures = textures;
        _labels = labels;
    }

    /// <summary>Off, every thing is drawn on its own.</summary>
    public bool Batching { get; set; } = true;

    public void Draw()
    {
        var blended = _list.Blended;
        var atlas = _labels.Atlas;
        bool gather = Batching && atlas.Id != 0;
        _seeThroughBuffer.Clear();
        for (int i = 0; i < blended.Count; i++)
        {
            var item = blended[i];
            if (gather && Gather(item, atlas)) continue;
            DrawRun(atlas);
            DrawAlone(item);
        }
        DrawRun(atlas);
    }

    /// <summary>
    /// Starts reading, on workers, the pictures of see-through things this frame draws for the first time, at the
    /// size they are drawn at, and making the pictures of its labels whose text is new.
    /// </summary>
    public void ReadAhead()
    {
        var blended = _list.Blended;
        for (int i = 0; i < blended.Count; i++)
        {
            var item = blended[i];
            if (item.Kind == SceneItemKind.Mesh)
            {
                if (((MeshRenderer)item.Source).material.mainTexture is { } t) _textures.PrefetchFull(t);
            }
            // Started now, the labels the frame waits for are made side by side, not each when its turn to draw comes.
            else if (item.Kind == SceneItemKind.Label) _labels.Get((TextMesh)item.Source, mustHave: false);
            else if (item.Kind == SceneItemKind.Sprite && ((SpriteRenderer)item.Source).sprite is { } sprite && TextureCache.Unread(sprite.texture))
            {
                var (shownW, shownH) = _view.ShownSize(item.Model, item.Distance);
                _textures.Prefetch(sprite.texture, sprite.rect.width, sprite.rect.height, shownW, shownH);
            }
        }
    }

    /// <summary>Adds an item to the run of see-through things drawn together; false for one that must be drawn alone.</summary>
    bool Gather(in SceneItem item, RlTexture atlas)
    {
        switch (item.Kind)
        {
            case SceneItemKind.Label:
                {
                    var picture = LabelPicture(item);
                    // Not drawn at all until its picture is ready.
                    if (!picture.Ready) return true;
                    if (picture.Texture.Id != atlas.Id) return false;
                    var quad = _meshes.Shape(0, PrimitiveType.Quad);
                    if (!_seeThroughBuffer.Fits(quad)) DrawRun(atlas);
                    _seeThroughBuffer.AppendPicture(quad, Axes.RowModel(LabelModel(item, picture)), new Raylib_cs.Color(255, 255, 255, 255), picture.Uv);
                    return true;
                }
            case SceneItemKind.Mesh:
                {
                    var mr = (MeshRenderer)item.Source;
                    var m = mr.material;
                    if (m.mainTexture != null) return false;
                    var shape = _meshes.Shape(item.Lod, mr.mesh);
                    if (shape.VertexCount > OpaquePass.BatchVertexLimit) return false;
                    if (!_seeThroughBuffer.Fits(shape)) DrawRun(atlas);
                    var c = Axes.ToRaylib(m.color);
                    _seeThroughBuffer.AppendFacing(shape, Axes.RowModel(item.Model), _view.Eye, _view.ViewDirection, _view.Orthographic, _shading.Lighting,
                        new Vector4(c.R, c.G, c.B, c.A) / 255f, m.glossiness, LabelAtlas.WhiteTexel);
                    return true;
                }
            default:
                return false;
        }
    }

    unsafe void DrawRun(RlTexture atlas)
    {
        if (_seeThroughBuffer.VertexCount == 0) return;
        var slot = _meshes.NextBatch();
        slot.Fill(_seeThroughBuffer, normals: false, texCoords: true);
        _seeThroughBuffer.Clear();
        var flat = _shading.Flat;
        flat.SetUvRect(new Vector4(0, 0, 1, 1));
        flat.Material.Maps[0].Texture = atlas;
        flat.Material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        // Each shape brought only its near side, and pictures show from both.
        _shading.SetCulling(false);
        DrawMesh(slot.Mesh, flat.Material, Matrix4x4.Identity);
        _counter.Draws++;
    }

    unsafe void DrawAlone(in SceneItem item)
    {
        var flat = _shading.Flat;
        switch (item.Kind)
        {
            case SceneItemKind.Mesh:
                {
                    var mr = (MeshRenderer)item.Source;
                    _shading.DrawAlone(_meshes.Mesh(item.Lod, mr.mesh), mr.material, item.Model);
                    _counter.Draws++;
                    break;
                }
            case SceneItemKind.Sprite:
                {
                    var sr = (SpriteRenderer)item.Source;
                    var sprite = sr.sprite!;
                    var r = sprite.rect;
                    // A copy of about the size the quad covers on screen (texture coordinates do not depend on the copy),
                    // with room to come twice as near before a bigger copy is wanted.
                    var (shownW, shownH) = _view.ShownSize(item.Model, item.Distance);
                    var tex = _textures.Get(sprite.texture, r.width, r.height, shownW, shownH, out _);
                    float tw = Math.Max(1, sprite.texture.width), th = Math.Max(1, sprite.texture.height);
                    // Sprite rectangles count from the bottom-left of the texture; texture rows from the top.
                    flat.SetUvRect(new Vector4(r.x / tw, (th - r.y - r.height) / th, r.width / tw, r.height / th));
                    flat.Material.Maps[0].Texture = tex;
                    flat.Material.Maps[0].Color = Axes.ToRaylib(sr.color);
                    _shading.SetCulling(false);
                    DrawMesh(_meshes.Mesh(0, PrimitiveType.Quad), flat.Material, Axes.ModelMatrix(item.Model));
                    _counter.Draws++;
                    break;
                }
            case SceneItemKind.Label:
                {
                    var picture = LabelPicture(item);
                    if (!picture.Ready) break;
                    flat.SetUvRect(picture.Uv);
                    flat.Material.Maps[0].Texture = picture.Texture;
                    flat.Material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                    _shading.SetCulling(false);
                    DrawMesh(_meshes.Mesh(0, PrimitiveType.Quad), flat.Material, Axes.ModelMatrix(LabelModel(item, picture)));
                    _counter.Draws++;
                    break;
                }
        }
    }

    /// <summary>A label's picture; one big enough on screen to read is waited for, a far one may come a frame or two late.</summary>
    TextLabels.Picture LabelPicture(in SceneItem item) =>
        _labels.Get((TextMesh)item.Source, mustHave: _view.Pixels(((TextMesh)item.Source).characterSize * MeshData.MaxScale(item.Model), item.Distance) >= MustHaveLabelPixels);

    /// <summary>A label's quad: its line of text as tall as the label's character size, as wide as its picture says.</summary>
    static Matrix4x4 LabelModel(in SceneItem item, in TextLabels.Picture picture)
    {
        float h = ((TextMesh)item.Source).characterSize * picture.Height / TextLabels.LinePixels;
        float w = h * picture.Width / Math.Max(1, picture.Height);
        return Matrix4x4.CreateScale(w, h, 1) * item.Model;
    }
}
