using System.Numerics;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>
/// One directional light with an ambient term. Raylib binds mvp, matNormal and colDiffuse by name when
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
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float facing = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (ambientColor + lightColor * facing), colDiffuse.a);
        }
        """;

    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientColorLocation;
    private bool _disposed;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        _lightDirectionLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColorLocation = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColorLocation = Raylib.GetShaderLocation(Shader, "ambientColor");
    }

    public Shader Shader { get; }

    /// <summary>Sets the light for the meshes drawn next; <paramref name="direction"/> is where the light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var toward = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirectionLocation, toward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColorLocation, ambient, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadShader(Shader);
    }
}
