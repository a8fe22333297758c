using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// One directional light plus ambient and a soft highlight; or, flat, the picture unlit (sprites and labels); or
/// baked, geometry whose light is already in its vertex colours. Each comes in a form without a picture, for the many
/// things drawn in plain colour: it leaves out the texture lookup and the coordinates a software rasteriser would
/// otherwise set up for every triangle and carry to every pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Light is worked out per vertex: the game's shapes are flat-sided or finely divided, so it looks the same as
    // per pixel while a software rasteriser (and a phone's GPU) shade far fewer values. The colour is multiplied in
    // per vertex too: it is the same at every vertex of a shape, so the product interpolates exactly as its factors do,
    // and each pixel is left one multiply (or none, without a picture) instead of three.
    const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float gloss;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec4 fragTint;
        out vec3 fragShine;
        #else
        out vec4 fragColor;
        #endif
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toView = normalize(viewPos - position);
            float specular = pow(max(dot(n, normalize(toLight + toView)), 0.0), 8.0 + gloss * 56.0) * gloss * 0.3;
            vec3 light = min(ambient + lightColor * diffuse, vec3(1.15));
            vec4 tint = colDiffuse * vertexColor;
            #ifdef TEXTURED
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragTint = vec4(tint.rgb * light, tint.a);
            fragShine = lightColor * specular;
            #else
            fragColor = vec4(tint.rgb * light + lightColor * specular, tint.a);
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec4 fragTint;
        in vec3 fragShine;
        uniform sampler2D texture0;
        #else
        in vec4 fragColor;
        #endif
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragTint;
            finalColor = vec4(base.rgb + fragShine, base.a);
            #else
            finalColor = fragColor;
            #endif
        }
        """;

    // No light of its own: sprites, labels and the merged fixed geometry.
    const string FlatVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;
        void main()
        {
            fragColor = colDiffuse * vertexColor;
            #ifdef TEXTURED
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Sprites and labels keep their see-through pixels out of the depth buffer; merged fixed geometry, whose light
    // was worked out once into its vertex colours, is opaque and draws every pixel.
    const string FlatFragment = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            #else
            vec4 base = fragColor;
            #endif
            #ifdef CUTOUT
            if (base.a < 0.01) discard;
            #endif
            finalColor = base;
        }
        """;

    public Shader Shader { get; }
    /// <summary>A material that draws with this shader; its first map holds the picture.</summary>
    public Raylib_cs.Material Material;
    readonly int _lightDir, _lightColor, _ambient, _viewPos, _gloss, _uvRect;
    /// <summary>No light of its own: flat pictures, or geometry whose light is in its vertex colours.</summary>
    public bool Flat { get; }
    /// <summary>Whether it samples a picture; without, the material's texture is not looked at.</summary>
    public bool Textured { get; }

    public LitShader(bool flat = false, bool baked = false, bool textured = true)
    {
        Flat = flat || baked;
        Textured = textured;
        var defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (flat && !baked ? "#define CUTOUT\n" : "");
        Shader = Flat ? LoadShaderFromMemory(defines + FlatVertex, defines + FlatFragment) : LoadShaderFromMemory(defines + Vertex, defines + Fragment);
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _ambient = GetShaderLocation(Shader, "ambient");
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _gloss = GetShaderLocation(Shader, "gloss");
        _uvRect = GetShaderLocation(Shader, "uvRect");
        SetUvRect(new Vector4(0, 0, 1, 1));
        Material = LoadMaterialDefault();
        if (IsValid) Material.Shader = Shader;
    }

    public bool IsValid => IsShaderValid(Shader);

    public void SetLight(Vector3 raylibDirection, Vector3 color, Vector3 ambient, Vector3 raylibViewPosition)
    {
        if (Flat) return;
        SetShaderValue(Shader, _lightDir, raylibDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _viewPos, raylibViewPosition, ShaderUniformDataType.Vec3);
    }

    // What the shader holds now: uniforms are only sent when they change.
    float _glossNow = float.NaN;
    Vector4 _uvRectNow = new(float.NaN);

    /// <summary>Forgets what was sent, for a frame whose first draw must set everything.</summary>
    public void BeginFrame()
    {
        _glossNow = float.NaN;
        _uvRectNow = new Vector4(float.NaN);
    }

    public void SetGloss(float gloss)
    {
        if (Flat || gloss == _glossNow) return;
        _glossNow = gloss;
        SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float);
    }

    /// <summary>Offset (xy) and size (zw) of the texture region drawn.</summary>
    public void SetUvRect(Vector4 rect)
    {
        if (!Textured || rect == _uvRectNow) return;
        _uvRectNow = rect;
        SetShaderValue(Shader, _uvRect, rect, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => UnloadShader(Shader);
}
