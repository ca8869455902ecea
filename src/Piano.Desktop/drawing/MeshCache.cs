/*
 * Uploads an engine mesh through Raylib the first time Get receives that object, then returns the
 * stored handle. Entries are not refreshed, so changes made to a mesh after its first Get do not
 * reach the GPU.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Piano.Platform.Mesh;

namespace Piano.Desktop.Drawing;

/// <summary>GPU copies of the scene's meshes, uploaded on first use and unloaded once at shutdown.</summary>
public sealed class MeshCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate uploads.
    /// </summary>
    private readonly Dictionary<EngineMesh, Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    public Mesh Get(EngineMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var uploaded)) return uploaded;
        uploaded = Upload(mesh);
        _uploaded[mesh] = uploaded;
        return uploaded;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var mesh in _uploaded.Values) Raylib.UnloadMesh(mesh);
        _uploaded.Clear();
    }

    private static Mesh Upload(EngineMesh source)
    {
        // Indices 0 to 65535 reach 65536 vertices: that count passes, 65537 throws before anything
        // is allocated.
        if (source.Positions.Length > ushort.MaxValue + 1)
            throw new NotSupportedException($"mesh {source.Name} has more vertices than 16-bit indices can reach");

        var mesh = new Mesh(source.Positions.Length, source.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        source.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        source.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < source.Triangles.Length; i++) indices[i] = (ushort)source.Triangles[i];
        // Passed by ref because Raylib writes the GPU buffer ids into the struct, so it must be
        // returned only afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
