/*
 * Get returns the stored GPU texture while its version matches, and otherwise uploads the pixels
 * that Stage has flipped and converted to RGBA bytes. Uploads go through one shared staging array,
 * so each must finish before Stage runs again. Dispose unloads the textures, after which handles
 * from Get are no longer valid.
 */
using Raylib_cs;
using EngineTexture = Piano.Platform.Texture;

namespace Piano.Desktop.Drawing;

/// <summary>
/// GPU copies of the scene's textures. A texture whose pixels changed (its version grew) is uploaded
/// again. Engine rows run from the bottom up; GPU rows from the top down.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Reused between uploads and replaced only when the byte size differs; its contents last until
    /// the next Stage call.
    /// </summary>
    private byte[] _staging = [];
    private bool _disposed;

    public Texture2D Get(EngineTexture texture)
    {
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            // Overwrites the existing GPU texture in place, so the handle, filter and wrap mode
            // stay as first set. This relies on the width and height being unchanged since the
            // first upload.
            Raylib.UpdateTexture(entry.Gpu, Stage(texture));
            _uploaded[texture] = (entry.Gpu, texture.Version);
            return entry.Gpu;
        }

        var image = new Image
        {
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Texture2D gpu;
        unsafe
        {
            // Pinned so the garbage collector cannot move the array while Raylib reads it. The
            // image only borrows this memory and must not be passed to UnloadImage.
            fixed (byte* pixels = Stage(texture))
            {
                image.Data = pixels;
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }

        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        if (texture.Wrap == Piano.Platform.TextureWrap.Repeat) Raylib.SetTextureWrap(gpu, Raylib_cs.TextureWrap.Repeat);
        else Raylib.SetTextureWrap(gpu, Raylib_cs.TextureWrap.Clamp);
        _uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (gpu, _) in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
    }

    private byte[] Stage(EngineTexture texture)
    {
        var size = texture.Width * texture.Height * 4;
        if (_staging.Length != size) _staging = new byte[size];
        var pixels = texture.Pixels;
        for (var y = 0; y < texture.Height; y++)
        {
            // With a height of 3, output row 0 reads engine row 2 and output row 2 reads engine
            // row 0.
            var from = (texture.Height - 1 - y) * texture.Width;
            for (var x = 0; x < texture.Width; x++)
            {
                var c = ColorConversion.ToRaylib(pixels[from + x]);
                var at = (y * texture.Width + x) * 4;
                _staging[at] = c.R;
                _staging[at + 1] = c.G;
                _staging[at + 2] = c.B;
                _staging[at + 3] = c.A;
            }
        }

        return _staging;
    }
}
