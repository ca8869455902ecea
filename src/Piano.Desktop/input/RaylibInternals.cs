using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Piano.Desktop.Input;

/// <summary>
/// Finds functions inside the shipped Raylib library that it does not export (the GLFW it is built
/// with), from the library file's own symbol table. Zero when the library lacks the table or the name,
/// so callers fall back to what Raylib exports.
/// </summary>
internal static unsafe partial class RaylibInternals
{
    private const uint SymbolTableSection = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedSymbol
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    public static nint Find(string name)
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, "InitWindow");
            if (dladdr(anchor, out var loaded) == 0 || loaded.FileName == 0) return 0;
            var symbols = ReadSymbols(File.ReadAllBytes(Marshal.PtrToStringUTF8(loaded.FileName)!), name, "InitWindow");
            // The exported function must sit where the table says, or the table is not this library's.
            if (symbols.Anchor == 0 || loaded.FileBase + (nint)symbols.Anchor != anchor || symbols.Wanted == 0) return 0;
            return loaded.FileBase + (nint)symbols.Wanted;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The values of two symbols in a 64-bit little-endian ELF file's symbol table (0 when absent).</summary>
    private static (ulong Wanted, ulong Anchor) ReadSymbols(ReadOnlySpan<byte> elf, string wanted, string anchor)
    {
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1) return (0, 0);
        var sections = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        ulong wantedValue = 0, anchorValue = 0;
        for (var i = 0; i < sectionCount; i++)
        {
            var header = elf.Slice(sections + i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            var table = elf.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var names = elf.Slice(sections + (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]) * sectionSize, sectionSize);
            var strings = elf[(int)BinaryPrimitives.ReadUInt64LittleEndian(names[0x18..])..];
            for (var offset = 0; offset + entrySize <= table.Length; offset += entrySize)
            {
                var entry = table.Slice(offset, entrySize);
                var text = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(entry)..];
                var symbol = text[..text.IndexOf((byte)0)];
                var value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                if (Matches(symbol, wanted)) wantedValue = value;
                else if (Matches(symbol, anchor)) anchorValue = value;
            }
        }
        return (wantedValue, anchorValue);
    }

    private static bool Matches(ReadOnlySpan<byte> symbol, string name)
    {
        if (symbol.Length != name.Length) return false;
        for (var i = 0; i < symbol.Length; i++)
            if (symbol[i] != name[i]) return false;
        return true;
    }

    [LibraryImport("libc")]
    private static partial int dladdr(nint address, out LoadedSymbol info);
}
