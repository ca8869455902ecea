using System.Diagnostics.CodeAnalysis;
using System.Text;
using Piano.Platform;

namespace Piano.Sound.Fonts;

/// <summary>
/// Looks at the head and the chunk headers of a SoundFont file before it is parsed, so a truncated,
/// compressed (SF3) or foreign file is turned away with a reason instead of failing deep inside the
/// parser, and a chunk whose size lies never makes the parser reserve gigabytes for it. Only regular
/// files up to <see cref="MaxBytes"/> are opened (the parser holds the whole sample data in memory).
/// </summary>
public static class SoundFontFileCheck
{
    /// <summary>The largest SoundFont read; the biggest General MIDI banks are a few hundred MiB.</summary>
    public const long MaxBytes = 1L << 30;

    /// <summary>Why the file cannot be used, or null when it looks like a complete SoundFont 2 file.</summary>
    public static string? Problem(string path)
    {
        if (!TryOpen(path, out var file, out var problem)) return problem;
        file.Dispose();
        return null;
    }

    /// <summary>The file open at its start when it looks like a complete SoundFont 2 file; else false, with the reason.</summary>
    public static bool TryOpen(string path, [NotNullWhen(true)] out FileStream? file, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            file = RegularFile.OpenRead(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (file, problem) = (null, e is FileNotFoundException ? RegularFile.NotFound : e.Message);
            return false;
        }
        try
        {
            problem = path.EndsWith(".sf3", StringComparison.OrdinalIgnoreCase) ? "SF3 (compressed) SoundFonts are not supported" : Problem(file);
            file.Position = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        if (problem is null) return true;
        file.Dispose();
        file = null;
        return false;
    }

    private static string? Problem(FileStream file)
    {
        var head = new byte[12];
        if (file.Read(head, 0, head.Length) < head.Length) return $"too short to be a SoundFont ({file.Length} bytes)";
        if (Encoding.ASCII.GetString(head, 0, 4) != "RIFF" || Encoding.ASCII.GetString(head, 8, 4) != "sfbk")
            return "not a SoundFont 2 file";
        var declared = BitConverter.ToUInt32(head, 4) + 8L;
        if (declared > file.Length) return $"truncated ({file.Length} of {declared} bytes)";
        if (MajorVersion(file) >= 3) return "SF3 (compressed) SoundFonts are not supported";
        return OversizedChunk(file, 12, declared);
    }

    // Every list and every chunk in a list must end inside what holds it.
    private static string? OversizedChunk(Stream file, long from, long to)
    {
        var header = new byte[12];
        for (var at = from; at + 8 <= to; )
        {
            file.Position = at;
            if (file.Read(header, 0, header.Length) < 8) return null;
            var id = Encoding.ASCII.GetString(header, 0, 4);
            var end = at + 8 + BitConverter.ToUInt32(header, 4);
            if (end > to) return $"the chunk '{id}' runs past the end of what holds it ({end} > {to} bytes)";
            if (id == "LIST" && OversizedChunk(file, at + 12, end) is { } inner) return inner;
            at = end + (end & 1);
        }
        return null;
    }

    // The version chunk (ifil) opens the INFO list: "LIST", size, "INFO", "ifil", size, major, minor.
    private static int MajorVersion(Stream file)
    {
        var info = new byte[24];
        if (file.Read(info, 0, info.Length) < info.Length) return 0;
        return Encoding.ASCII.GetString(info, 12, 4) == "ifil" ? BitConverter.ToUInt16(info, 20) : 0;
    }
}
