using System.Numerics;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>
/// One directional light and a hemisphere fill (sky above, ground below). Raylib binds mvp, matNormal and colDiffuse by name when
/// it draws a mesh, so the material colour and the node's transform need no extra work here.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            float facing = max(dot(normal, -lightDirection), 0.0);
            vec3 fill = mix(groundColor, skyColor, 0.5 + 0.5 * normal.y);
            finalColor = vec4(min(colDiffuse.rgb * (fill + lightColor * facing), vec3(1.0)), colDiffuse.a);
        }
        """;

    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _skyColorLocation;
    private readonly int _groundColorLocation;
    private bool _disposed;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        _lightDirectionLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColorLocation = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyColorLocation = Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColorLocation = Raylib.GetShaderLocation(Shader, "groundColor");
    }

    public Shader Shader { get; }

    /// <summary>Sets the light for the meshes drawn next; <paramref name="direction"/> is where the light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground)
    {
        var toward = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirectionLocation, toward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyColorLocation, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundColorLocation, ground, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadShader(Shader);
    }
}
