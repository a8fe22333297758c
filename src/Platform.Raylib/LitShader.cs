using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>One directional light plus ambient and a soft highlight; or, flat, the picture unlit (sprites and labels).</summary>
internal sealed class LitShader : IDisposable
{
    // Light is worked out per vertex: the game's shapes are flat-sided or finely divided, so it looks the same as
    // per pixel while a software rasteriser (and a phone's GPU) shade far fewer values.
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float gloss;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragShine;
        void main()
        {
            fragColor = vertexColor;
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toView = normalize(viewPos - position);
            float specular = pow(max(dot(n, normalize(toLight + toView)), 0.0), 8.0 + gloss * 56.0) * gloss * 0.3;
            fragLight = min(ambient + lightColor * diffuse, vec3(1.15));
            fragShine = lightColor * specular;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragShine;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(base.rgb * fragLight + fragShine, base.a);
        }
        """;

    // No light of its own: sprites, labels and the merged fixed geometry.
    const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvRect;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Sprites and labels keep their see-through pixels out of the depth buffer; merged fixed geometry, whose light
    // was worked out once into its vertex colours, is opaque and draws every pixel.
    const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            DISCARD
            finalColor = base;
        }
        """;

    public Shader Shader { get; }
    readonly int _lightDir, _lightColor, _ambient, _viewPos, _gloss, _uvRect;
    /// <summary>No light of its own: flat pictures, or geometry whose light is in its vertex colours.</summary>
    public bool Flat { get; }

    public LitShader(bool flat = false, bool baked = false)
    {
        Flat = flat || baked;
        Shader = baked ? LoadShaderFromMemory(FlatVertex, FlatFragment.Replace("DISCARD", ""))
            : flat ? LoadShaderFromMemory(FlatVertex, FlatFragment.Replace("DISCARD", "if (base.a < 0.01) discard;"))
            : LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _ambient = GetShaderLocation(Shader, "ambient");
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _gloss = GetShaderLocation(Shader, "gloss");
        _uvRect = GetShaderLocation(Shader, "uvRect");
        SetUvRect(new Vector4(0, 0, 1, 1));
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
        if (rect == _uvRectNow) return;
        _uvRectNow = rect;
        SetShaderValue(Shader, _uvRect, rect, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => UnloadShader(Shader);
}
