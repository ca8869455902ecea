/*
 * Builds a SoundFont bank in memory. Callers add samples, then instruments whose zones name
 * samples by index, then presets that name an instrument by index; each add method returns the
 * index the next step needs. ToBytes then walks the three lists and nests RIFF chunks through
 * Chunk and List. The header tables point into one another by running record numbers, so methods
 * written in pairs (headers with bags, bags with generators, sample data with sample headers) must
 * count the same records in the same order.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Piano.Sound.Bank;

/// <summary>One sample of a bank: 16-bit mono data, its loop (or none) and the key it sounds at its own rate.</summary>
public sealed record Sf2Sample(string Name, short[] Data, int SampleRate, int RootKey, int LoopStart = 0, int LoopEnd = 0);

/// <summary>A key range (and velocity range) of an instrument that plays one sample with its own generator values.</summary>
public sealed record Sf2Zone(int SampleIndex, int LowKey, int HighKey, IReadOnlyList<(Sf2Generator Generator, short Amount)> Generators,
    int LowVelocity = 0, int HighVelocity = 127);

/// <summary>
/// Writes a SoundFont 2.01 file from samples, instruments made of key zones, and presets that each
/// play one instrument over the whole keyboard. Enough for the banks the game generates itself.
/// </summary>
public sealed class Sf2Writer
{
    // Every sample is followed by this many zero points, as the format asks.
    private const int SamplePadding = 46;

    private readonly string _bankName;
    /// <summary>
    /// A position in this list is the sample's number in the file, so entries are only appended.
    /// </summary>
    private readonly List<Sf2Sample> _samples = new();
    private readonly List<(string Name, IReadOnlyList<Sf2Zone> Zones)> _instruments = new();
    private readonly List<(string Name, int Bank, int Program, int Instrument)> _presets = new();

    public Sf2Writer(string bankName) => _bankName = bankName;

    public int AddSample(Sf2Sample sample)
    {
        _samples.Add(sample);
        return _samples.Count - 1;
    }

    /// <summary>
    /// Keeps the caller's zone list itself, not a copy, so zones added to it before ToBytes are
    /// written too. The result is the index AddPreset takes.
    /// </summary>
    public int AddInstrument(string name, IReadOnlyList<Sf2Zone> zones)
    {
        _instruments.Add((name, zones));
        return _instruments.Count - 1;
    }

    public void AddPreset(string name, int bank, int program, int instrument) =>
        _presets.Add((name, bank, program, instrument));

    /// <summary>
    /// Only reads the lists, so it can be called again after more has been added.
    /// </summary>
    public byte[] ToBytes()
    {
        // Room for all sample data plus 64 KiB for headers and tables, which spares the stream
        // regrowing while large samples are written.
        using var output = new MemoryStream(SampleBytes + (1 << 16));
        using (var w = new BinaryWriter(output, Encoding.ASCII, leaveOpen: true))
        {
            Chunk(w, "RIFF", () =>
            {
                w.Write(Encoding.ASCII.GetBytes("sfbk"));
                List(w, "INFO",
                    ("ifil", () => { w.Write((ushort)2); w.Write((ushort)1); }),
                    ("isng", () => WriteZeroTerminated(w, "EMU8000")),
                    ("INAM", () => WriteZeroTerminated(w, _bankName)));
                List(w, "sdta", ("smpl", () => WriteSampleData(w)));
                // The format fixes the order of these nine tables, and each ends with a terminal
                // record. The two modulator tables hold nothing but that record, ten zero bytes.
                List(w, "pdta",
                    ("phdr", () => WritePresetHeaders(w)), ("pbag", () => WritePresetBags(w)),
                    ("pmod", () => w.Write(new byte[10])), ("pgen", () => WritePresetGenerators(w)),
                    ("inst", () => WriteInstrumentHeaders(w)), ("ibag", () => WriteInstrumentBags(w)),
                    ("imod", () => w.Write(new byte[10])), ("igen", () => WriteInstrumentGenerators(w)),
                    ("shdr", () => WriteSampleHeaders(w)));
            });
        }
        return output.ToArray();
    }

    private int SampleBytes => _samples.Sum(s => 2 * (s.Data.Length + SamplePadding));

    private void WriteSampleData(BinaryWriter w)
    {
        foreach (var sample in _samples)
        {
            w.Write(MemoryMarshal.AsBytes(sample.Data.AsSpan()));
            w.Write(new byte[2 * SamplePadding]);
        }
    }

    private void WritePresetHeaders(BinaryWriter w)
    {
        for (var i = 0; i < _presets.Count; i++)
        {
            WriteName(w, _presets[i].Name);
            w.Write((ushort)_presets[i].Program);
            w.Write((ushort)_presets[i].Bank);
            // Each preset owns exactly one bag, so its first bag number equals its own index.
            w.Write((ushort)i);
            w.Write(0); w.Write(0); w.Write(0);
        }
        WriteName(w, "EOP");
        // The closing record carries the bag count, which marks where the last preset's bags end.
        w.Write((ushort)0); w.Write((ushort)0); w.Write((ushort)_presets.Count);
        w.Write(0); w.Write(0); w.Write(0);
    }

    private void WritePresetBags(BinaryWriter w)
    {
        // One zone per preset, holding a single generator: the instrument.
        for (var i = 0; i <= _presets.Count; i++)
        {
            w.Write((ushort)i);
            w.Write((ushort)0);
        }
    }

    private void WritePresetGenerators(BinaryWriter w)
    {
        // One generator per preset keeps generator i belonging to bag i, as WritePresetBags
        // assumes.
        foreach (var preset in _presets) WriteGenerator(w, Sf2Generator.Instrument, (short)preset.Instrument);
        WriteGenerator(w, 0, 0);
    }

    private void WriteInstrumentHeaders(BinaryWriter w)
    {
        var bag = 0;
        foreach (var instrument in _instruments)
        {
            WriteName(w, instrument.Name);
            w.Write((ushort)bag);
            // Running total of zones: instruments with 3 and 2 zones start at bags 0 and 3, and
            // the closing record holds 5.
            bag += instrument.Zones.Count;
        }
        WriteName(w, "EOI");
        w.Write((ushort)bag);
    }

    private void WriteInstrumentBags(BinaryWriter w)
    {
        var generator = 0;
        foreach (var zone in _instruments.SelectMany(i => i.Zones))
        {
            w.Write((ushort)generator);
            w.Write((ushort)0);
            // The 3 covers the key range, velocity range and sample number that
            // WriteInstrumentGenerators adds to each zone. Zones with 5 and 7 generators of their
            // own start at 0 and 8, and the closing record holds 18.
            generator += zone.Generators.Count + 3;
        }
        w.Write((ushort)generator);
        w.Write((ushort)0);
    }

    private void WriteInstrumentGenerators(BinaryWriter w)
    {
        foreach (var zone in _instruments.SelectMany(i => i.Zones))
        {
            // The key range must come first, then the velocity range, and the sample last.
            WriteRange(w, Sf2Generator.KeyRange, zone.LowKey, zone.HighKey);
            WriteRange(w, Sf2Generator.VelRange, zone.LowVelocity, zone.HighVelocity);
            foreach (var (generator, amount) in zone.Generators) WriteGenerator(w, generator, amount);
            WriteGenerator(w, Sf2Generator.SampleId, (short)zone.SampleIndex);
        }
        WriteGenerator(w, 0, 0);
    }

    private void WriteSampleHeaders(BinaryWriter w)
    {
        // Offsets count sample points, not bytes, from the start of the sample data.
        var start = 0;
        foreach (var sample in _samples)
        {
            WriteName(w, sample.Name);
            w.Write(start);
            w.Write(start + sample.Data.Length);
            // Loop points are relative to the sample in Sf2Sample but absolute in the file.
            w.Write(start + sample.LoopStart);
            w.Write(start + sample.LoopEnd);
            w.Write(sample.SampleRate);
            w.Write((byte)sample.RootKey);
            w.Write((sbyte)0);
            w.Write((ushort)0);
            w.Write((ushort)1); // mono
            // Must step exactly as WriteSampleData does: after a sample of 1000 points the next
            // starts at 1046.
            start += sample.Data.Length + SamplePadding;
        }
        WriteName(w, "EOS");
        // Fills the closing record up to the 46 bytes of the others: 20 of name and 26 of zeros.
        w.Write(new byte[26]);
    }

    private static void WriteRange(BinaryWriter w, Sf2Generator generator, int low, int high)
    {
        // Takes the same four bytes as WriteGenerator, with the two bounds packed into the amount,
        // low byte first.
        w.Write((ushort)generator);
        w.Write((byte)low);
        w.Write((byte)high);
    }

    private static void WriteGenerator(BinaryWriter w, Sf2Generator generator, short amount)
    {
        w.Write((ushort)generator);
        w.Write(amount);
    }

    private static void WriteName(BinaryWriter w, string name)
    {
        var bytes = new byte[20];
        // Cuts at 19 characters so that the fixed 20-byte field always ends in a zero.
        Encoding.ASCII.GetBytes(name.Length > 19 ? name[..19] : name).CopyTo(bytes, 0);
        w.Write(bytes);
    }

    private static void WriteZeroTerminated(BinaryWriter w, string text)
    {
        // Chunk adds no padding, so the even length has to come from here: 7 characters get one
        // zero, 8 get two.
        var bytes = Encoding.ASCII.GetBytes(text);
        w.Write(bytes);
        // Zero-terminated and padded to an even length.
        w.Write(new byte[bytes.Length % 2 == 0 ? 2 : 1]);
    }

    // A chunk is written in place: its size is filled in once its body is written.
    private static void Chunk(BinaryWriter w, string id, Action writeBody)
    {
        w.Write(Encoding.ASCII.GetBytes(id));
        var sizeAt = w.BaseStream.Position;
        w.Write(0);
        writeBody();
        var end = w.BaseStream.Position;
        w.BaseStream.Position = sizeAt;
        // The size leaves out the id and the size field itself: a 4-byte body ends 8 bytes after
        // sizeAt, giving 4.
        w.Write((int)(end - sizeAt - 4));
        // Back to the end, or the next chunk would overwrite this body.
        w.BaseStream.Position = end;
    }

    private static void List(BinaryWriter w, string type, params (string Id, Action WriteBody)[] chunks) =>
        Chunk(w, "LIST", () =>
        {
            w.Write(Encoding.ASCII.GetBytes(type));
            // Inner chunks fill in their own sizes before the enclosing list measures its body.
            foreach (var (id, writeBody) in chunks) Chunk(w, id, writeBody);
        });
}
