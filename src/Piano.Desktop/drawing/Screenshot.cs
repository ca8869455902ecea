using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>Saves what has been drawn this frame; call before EndDrawing, while the back buffer holds it.</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
