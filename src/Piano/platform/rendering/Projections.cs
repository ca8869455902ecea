using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Matrices in the OpenGL convention: column vectors (v' = M·v), element Mrc is row r, column c, so
/// the translation sits in M14/M24/M34. The host hands these to the GPU as they are.
/// </summary>
public static class Projections
{
    /// <summary>As glOrtho defines it.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0f, 0f, -(right + left) / (right - left),
        0f, 2f / (top - bottom), 0f, -(top + bottom) / (top - bottom),
        0f, 0f, -2f / (far - near), -(far + near) / (far - near),
        0f, 0f, 0f, 1f);

    /// <summary>As gluPerspective defines it; the field of view is vertical, in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var c = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            c / aspect, 0f, 0f, 0f,
            0f, c, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    /// <summary>M·v with column vectors.</summary>
    public static Vector4 Apply(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    /// <summary>The view matrix of an eye at <paramref name="position"/> turned by <paramref name="rotation"/> (looking along its −Z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        // System.Numerics builds row-vector rotations, which is the transpose (= inverse) of the column-vector one.
        var inverseRotation = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
        var inverseTranslation = Matrix4x4.Identity;
        inverseTranslation.M14 = -position.X;
        inverseTranslation.M24 = -position.Y;
        inverseTranslation.M34 = -position.Z;
        return inverseRotation * inverseTranslation;
    }
}
