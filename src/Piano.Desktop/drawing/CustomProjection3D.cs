using System.Numerics;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>
/// 3D drawing with the camera's projection exactly as the game wrote it (Raylib's camera modes would
/// rebuild it from a field of view). Matrices are in the column-vector convention with translation in
/// M14/M24/M34, which is what Raylib reads from a <see cref="Matrix4x4"/>.
/// </summary>
public static class CustomProjection3D
{
    public static void Begin(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        // Generated meshes and mirrored (negative) scales may wind either way; closed meshes with a
        // depth test look right without culling.
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }
}
