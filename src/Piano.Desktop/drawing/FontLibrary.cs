using System.Numerics;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>
/// DejaVu Sans at a few pixel sizes when it is installed (else Raylib's built-in font). Text is drawn from
/// the smallest loaded size at or above the wanted one, scaled down with bilinear filtering.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public const string DejaVuSansPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly int[] LoadedSizes = [18, 36, 72];

    private readonly Font[] _fonts;
    private readonly Utf8TextCache _utf8 = new();
    private readonly bool _ownsFonts;
    private bool _disposed;

    public FontLibrary(string path = DejaVuSansPath)
    {
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            _fonts = LoadedSizes.Select(size => Raylib.LoadFontEx(path, size, codepoints, codepoints.Length)).ToArray();
            foreach (var font in _fonts) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _ownsFonts = true;
            IsTrueType = true;
        }
        else
        {
            _fonts = [Raylib.GetFontDefault()];
        }
    }

    public bool IsTrueType { get; }

    public Vector2 Measure(string text, float size)
    {
        fixed (byte* utf8 = _utf8.Get(text))
            return Raylib.MeasureTextEx(Pick(size), (sbyte*)utf8, size, Spacing(size));
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        fixed (byte* utf8 = _utf8.Get(text))
            Raylib.DrawTextEx(Pick(size), (sbyte*)utf8, topLeft, size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_ownsFonts)
        {
            foreach (var font in _fonts) Raylib.UnloadFont(font);
        }
    }

    private float Spacing(float size) => IsTrueType ? 0 : size / 10;

    private Font Pick(float size)
    {
        if (!_ownsFonts) return _fonts[0];
        for (var i = 0; i < LoadedSizes.Length; i++)
        {
            if (LoadedSizes[i] >= size) return _fonts[i];
        }

        return _fonts[^1];
    }

    // Latin-1 plus the sharp and flat signs of note names.
    private static int[] Codepoints() => Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat([0x266F, 0x266D, 0x2022, 0x2026]).ToArray();
}
