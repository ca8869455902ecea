/*
 * Holds the vertices and triangle indices of one shape and builds boxes, quads and cylinders. The
 * three factories fill parallel arrays, where one index picks a vertex's position, normal and
 * texture coordinate, and pass them to the constructor, which checks their lengths. Vertices are
 * repeated wherever two surfaces meet, so that each surface keeps its own normals and hard edges
 * stay sharp.
 */
using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Triangle geometry in local space (counter-clockwise front faces). Built-in shapes are centred on
/// the origin; generated meshes pass their own arrays. <see cref="Version"/> grows when replaced.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// Keeps the given arrays without copying them, so a later write by the caller changes the mesh
    /// too. Only the counts are checked; the caller must keep every index below the number of
    /// positions.
    /// </summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate.");
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes of indices.", nameof(triangles));
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Triangles { get; }

    /// <summary>An axis-aligned box of the given full size.</summary>
    public static Mesh Box(Vector3 size)
    {
        var half = size / 2f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        // Adds four corners and two triangles for one side. Multiplying by half works per axis:
        // for size (2, 4, 6), normal +X gives centre (1, 0, 0), and u = −Z gives du = (0, 0, −3).
        // The caller must choose u × v = normal, or the winding turns the face inward.
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            var start = positions.Count;
            var centre = normal * half;
            var du = u * half;
            var dv = v * half;
            positions.AddRange(new[] { centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv });
            normals.AddRange(new[] { normal, normal, normal, normal });
            uvs.AddRange(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
            triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh("Box", positions.ToArray(), normals.ToArray(), uvs.ToArray(), triangles.ToArray());
    }

    /// <summary>A flat rectangle in the XY plane facing +Z.</summary>
    public static Mesh Quad(float width, float height)
    {
        var w = width / 2f;
        var h = height / 2f;
        return new Mesh("Quad",
            new[] { new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0) },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            new[] { 0, 1, 2, 0, 2, 3 });
    }

    /// <summary>A closed cylinder along Y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var h = height / 2f;
        // Runs one step past the last segment: the seam has the same place twice, with u = 0 and u
        // = 1, so the texture does not run backwards across the last strip.
        for (var i = 0; i <= segments; i++)
        {
            var angle = 2f * MathF.PI * i / segments;
            // The minus on the sine makes growing angles turn counter-clockwise seen from above,
            // which the winding of the side and caps relies on.
            var normal = new Vector3(MathF.Cos(angle), 0, -MathF.Sin(angle));
            positions.Add(normal * radius + new Vector3(0, -h, 0));
            positions.Add(normal * radius + new Vector3(0, h, 0));
            normals.Add(normal);
            normals.Add(normal);
            uvs.Add(new Vector2(i / (float)segments, 0));
            uvs.Add(new Vector2(i / (float)segments, 1));
            if (i == segments) continue;
            // Each step adds a bottom and then a top vertex, so segment i starts at 2i and its
            // right-hand neighbours are b + 2 and b + 3.
            var b = 2 * i;
            triangles.AddRange(new[] { b, b + 2, b + 3, b, b + 3, b + 1 });
        }
        foreach (var (y, normal) in new[] { (h, Vector3.UnitY), (-h, -Vector3.UnitY) })
        {
            // With 24 segments the side takes 50 vertices, so the top cap's centre is 50 and its
            // rim starts at 51.
            var centre = positions.Count;
            positions.Add(new Vector3(0, y, 0));
            normals.Add(normal);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var angle = 2f * MathF.PI * i / segments;
                positions.Add(new Vector3(MathF.Cos(angle) * radius, y, -MathF.Sin(angle) * radius));
                normals.Add(normal);
                uvs.Add(new Vector2(0.5f + MathF.Cos(angle) / 2, 0.5f + MathF.Sin(angle) / 2));
                if (i == segments) continue;
                var a = centre + 1 + i;
                // The bottom cap is seen from below, where the rim runs clockwise, so its last two
                // indices swap. The sign of y tells the caps apart, which needs a positive height.
                if (y > 0) triangles.AddRange(new[] { centre, a, a + 1 });
                else triangles.AddRange(new[] { centre, a + 1, a });
            }
        }
        return new Mesh("Cylinder", positions.ToArray(), normals.ToArray(), uvs.ToArray(), triangles.ToArray());
    }
}
