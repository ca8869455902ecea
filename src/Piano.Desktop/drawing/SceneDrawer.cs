using System.Numerics;
using Piano.Platform;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>
/// Draws the 3D part of the scene: every active mesh renderer in its material colour, shaded by the
/// first active directional light and hemisphere fill, through the main camera's current projection and view.
/// </summary>
public sealed unsafe class SceneDrawer : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly MeshCache _meshes = new();
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<HemisphereLight> _fills = [];
    private Raylib_cs.Material _material;
    private bool _disposed;

    public SceneDrawer()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public int DrawnLastFrame { get; private set; }

    /// <summary>The colour to clear the frame with: the main camera's background.</summary>
    public static Raylib_cs.Color Background(Scene scene) =>
        Camera.Main(scene) is { } camera ? ColorConversion.ToRaylib(camera.Background) : new Raylib_cs.Color(28, 30, 38, 255);

    public void Draw(Scene scene)
    {
        DrawnLastFrame = 0;
        var camera = Camera.Main(scene);
        if (camera is null) return;

        Collect(scene);
        SetLight();
        CustomProjection3D.Begin(camera.ScreenProjection, camera.View);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is null) continue;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.ToRaylib(renderer.Material.Color);
            Raylib.DrawMesh(_meshes.Get(renderer.Mesh), _material, Matrix4x4.Transpose(renderer.Node.LocalToWorld));
            DrawnLastFrame++;
        }

        CustomProjection3D.End();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        // The material's shader belongs to LitShader and its texture is Raylib's default: free only the map array.
        Raylib.MemFree(_material.Maps);
        _material = default;
        _shader.Dispose();
    }

    private void Collect(Scene scene)
    {
        _renderers.Clear();
        _lights.Clear();
        _fills.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_renderers);
            roots[i].GetComponentsInChildren(_lights);
            roots[i].GetComponentsInChildren(_fills);
        }
    }

    private void SetLight()
    {
        var light = FirstActive(_lights);
        var fill = FirstActive(_fills);
        if (light is null && fill is null)
        {
            // No light: everything shows flat in its own colour.
            _shader.SetLight(-Vector3.UnitY, Vector3.Zero, Vector3.One, Vector3.One);
            return;
        }

        var direction = light?.Direction ?? -Vector3.UnitY;
        var colour = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        _shader.SetLight(direction, colour, fill is null ? Vector3.Zero : Rgb(fill.Sky), fill is null ? Vector3.Zero : Rgb(fill.Ground));
    }

    private static T? FirstActive<T>(List<T> components) where T : Component
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i].IsActiveAndEnabled) return components[i];
        return null;
    }

    private static Vector3 Rgb(Piano.Platform.Color c) => new(c.R, c.G, c.B);
}
