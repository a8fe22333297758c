using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = CardRunner.Platform.Texture2D;
using RlMaterial = Raylib_cs.Material;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// What the 3D passes draw with: the shaders and their materials, the frame's light, and the face culling, set
/// only when it changes.
/// </summary>
internal sealed class SceneShading : IDisposable
{
    const int CullFront = 0, CullBack = 1;

    /// <summary>Lit, with and without a picture.</summary>
    readonly LitShader _lit, _litPlain;
    /// <summary>Fixed geometry with its light in its colours, with and without a picture.</summary>
    readonly LitShader _baked, _bakedPlain;
    readonly LitShader[] _allShaders;
    readonly TextureCache _textures;
    bool? _culling;

    /// <summary>Sprites and labels.</summary>
    public LitShader Flat { get; }
    /// <summary>The frame's light, for geometry that carries it in its colours.</summary>
    public Lighting Lighting { get; private set; }

    public SceneShading(TextureCache textures)
    {
        _textures = textures;
        _lit = new LitShader();
        _litPlain = new LitShader(textured: false);
        Flat = new LitShader(flat: true);
        _baked = new LitShader(baked: true);
        _bakedPlain = new LitShader(baked: true, textured: false);
        _allShaders = [_lit, _litPlain, Flat, _baked, _bakedPlain];
    }

    /// <summary>Starts a frame: the shaders forget what they were set to, and the culling is set anew.</summary>
    public void BeginFrame()
    {
        foreach (var shader in _allShaders) shader.BeginFrame();
        _culling = null;
    }

    public void SetCulling(bool on)
    {
        if (_culling == on) return;
        _culling = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>The scene's light (a default one without), seen from the camera's position.</summary>
    public void SetLight(Light? light, Vector3 camPos)
    {
        Vector3 dir = Vector3.Normalize(new Vector3(0.3f, -0.85f, 0.45f));
        Vector3 color = new(0.75f, 0.75f, 0.72f);
        Vector3 ambient = new(0.5f, 0.5f, 0.55f);
        if (light != null)
        {
            dir = light.transform.forward;
            color = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
            ambient = new Vector3(light.ambientColor.r, light.ambientColor.g, light.ambientColor.b);
        }
        var raylibDir = Axes.ToRaylib(dir);
        _lit.SetLight(raylibDir, color, ambient, Axes.ToRaylib(camPos));
        _litPlain.SetLight(raylibDir, color, ambient, Axes.ToRaylib(camPos));
        Lighting = new Lighting(raylibDir, color, ambient);
    }

    public RlMaterial BakedMaterial(StaticBatches.Chunk chunk) => MaterialOf(chunk.Texture == null ? _bakedPlain : _baked, chunk.Texture, Raylib_cs.Color.White);

    /// <summary>The lit material for a texture (or none) and colour, with its gloss set.</summary>
    public RlMaterial LitMaterial(EngineTexture? texture, Raylib_cs.Color color, float gloss)
    {
        var shader = texture == null ? _litPlain : _lit;
        shader.SetGloss(gloss);
        return MaterialOf(shader, texture, color);
    }

    /// <summary>A shader's material set to a colour and, for a shader that samples one, the whole of a picture.</summary>
    unsafe RlMaterial MaterialOf(LitShader shader, EngineTexture? texture, Raylib_cs.Color color)
    {
        shader.Material.Maps[0].Color = color;
        if (shader.Textured)
        {
            shader.SetUvRect(new Vector4(0, 0, 1, 1));
            shader.Material.Maps[0].Texture = _textures.Get(texture);
        }
        return shader.Material;
    }

    /// <summary>One mesh drawn on its own, lit with its material.</summary>
    public void DrawAlone(Mesh mesh, Material material, in Matrix4x4 model)
    {
        SetCulling(true);
        // A mirroring scale turns the triangles round on screen: the other side is culled, or it is drawn inside out.
        bool mirrored = model.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(CullFront);
        DrawMesh(mesh, LitMaterial(material.mainTexture, Axes.ToRaylib(material.color), material.glossiness), Axes.ModelMatrix(model));
        if (mirrored) Rlgl.SetCullFace(CullBack);
    }

    public void Dispose()
    {
        foreach (var shader in _allShaders) shader.Dispose();
    }
}
