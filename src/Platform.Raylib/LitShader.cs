using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>One directional light plus ambient, a soft highlight, and an unlit switch for sprites and labels.</summary>
internal sealed class LitShader : IDisposable
{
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
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float gloss;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.01) discard;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toView = normalize(viewPos - fragPosition);
            float specular = pow(max(dot(n, normalize(toLight + toView)), 0.0), 8.0 + gloss * 56.0) * gloss * 0.3;
            vec3 lit = base.rgb * min(ambient + lightColor * diffuse, vec3(1.15)) + lightColor * specular;
            finalColor = vec4(lit, base.a);
        }
        """;

    public Shader Shader { get; }
    readonly int _lightDir, _lightColor, _ambient, _viewPos, _gloss, _unlit, _uvRect;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _ambient = GetShaderLocation(Shader, "ambient");
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _gloss = GetShaderLocation(Shader, "gloss");
        _unlit = GetShaderLocation(Shader, "unlit");
        _uvRect = GetShaderLocation(Shader, "uvRect");
        SetUvRect(new Vector4(0, 0, 1, 1));
    }

    public bool IsValid => IsShaderValid(Shader);

    public void SetLight(Vector3 raylibDirection, Vector3 color, Vector3 ambient, Vector3 raylibViewPosition)
    {
        SetShaderValue(Shader, _lightDir, raylibDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _viewPos, raylibViewPosition, ShaderUniformDataType.Vec3);
    }

    // What the shader holds now: uniforms are only sent when they change.
    float _glossNow = float.NaN;
    int _unlitNow = -1;
    Vector4 _uvRectNow = new(float.NaN);

    /// <summary>Forgets what was sent, for a frame whose first draw must set everything.</summary>
    public void BeginFrame()
    {
        _glossNow = float.NaN;
        _unlitNow = -1;
        _uvRectNow = new Vector4(float.NaN);
    }

    public void SetSurface(float gloss, bool unlit)
    {
        if (gloss != _glossNow)
        {
            _glossNow = gloss;
            SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float);
        }
        int u = unlit ? 1 : 0;
        if (u != _unlitNow)
        {
            _unlitNow = u;
            SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Int);
        }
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
