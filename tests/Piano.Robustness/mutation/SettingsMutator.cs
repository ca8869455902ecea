/*
 * Turns one intact JSON settings file into damaged variants for tests. The constructor keeps the
 * file both as bytes and as a parsed object; Mutate draws a kind of damage and builds a fresh
 * result from one of the two. Byte damage is delegated to a ByteMutator, single values are
 * replaced by rebuilding the object as text, and some results ignore the settings altogether. The
 * same seed and file give the same sequence of results.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Piano.Robustness.Mutation;

/// <summary>One damaged settings file: its bytes, the damage done and, when one value alone was damaged, its key.</summary>
public sealed record DamagedSettings(string Kind, byte[] Bytes, string? DamagedKey);

/// <summary>
/// Damages a settings file the way editors, crashes, old versions and curious players do: bytes
/// damaged as any file, one value of the wrong type, out of range or huge, a stored colour text broken,
/// duplicated keys, and whole files that are not settings at all.
/// </summary>
public sealed class SettingsMutator
{
    public static readonly string[] Kinds =
    {
        "damaged bytes", "value of the wrong type", "huge value", "boundary integer", "damaged colour text",
        "duplicated key", "not settings at all",
    };

    /// <summary>
    /// Raw JSON text, put in unquoted as it stands; "\"7\"" is therefore a string holding a digit.
    /// </summary>
    private static readonly string[] WrongTypes = { "\"7\"", "true", "null", "[]", "{}", "1.5", "{\"r\":1}" };
    /// <summary>
    /// Valid JSON numbers at the edge of what .NET types hold: one past each end of int, beyond
    /// float but within double, more digits than 64 bits can hold, and 1e-400, which is too small
    /// for a double.
    /// </summary>
    private static readonly string[] HugeValues = { "2147483648", "-2147483649", "1e308", "-1e308", "99999999999999999999999999", "1e-400", "-0" };
    private static readonly string[] BoundaryIntegers = { "2147483647", "-2147483648", "-1", "127", "128", "255", "256", "100000" };

    private readonly Random _random;
    private readonly ByteMutator _bytes;
    private readonly JsonObject _intact;
    private readonly byte[] _intactBytes;

    public SettingsMutator(int seed, byte[] intactFile)
    {
        _random = new Random(seed);
        // The lister finds no chunks, so the two chunk kinds fall back to flipped or overwritten
        // bytes while keeping their names. The shifted seed gives this mutator a sequence of its
        // own.
        _bytes = new ByteMutator(seed + 1, _ => new List<ChunkHeader>());
        _intactBytes = intactFile;
        // The file must parse to a JSON object, otherwise the cast throws.
        _intact = (JsonObject)JsonNode.Parse(intactFile)!;
    }

    public DamagedSettings Mutate()
    {
        var kind = Kinds[_random.Next(Kinds.Length)];
        var keys = _intact.Select(p => p.Key).ToArray();
        var key = keys[_random.Next(keys.Length)];
        // Drawn whatever the kind, among the first four string values, so the intact file needs at
        // least four of them and no null values.
        var colourKey = keys.Where(k => _intact[k]!.GetValueKind() == System.Text.Json.JsonValueKind.String).ToArray()[_random.Next(4)];
        return kind switch
        {
            "damaged bytes" => DamagedBytes(),
            "value of the wrong type" => WithRaw(kind, key, Pick(WrongTypes)),
            "huge value" => WithRaw(kind, key, Pick(HugeValues)),
            "boundary integer" => WithRaw(kind, key, Pick(BoundaryIntegers)),
            "damaged colour text" => WithRaw(kind, colourKey, System.Text.Json.JsonSerializer.Serialize(DamageColourText(_intact[colourKey]!.GetValue<string>()))),
            "duplicated key" => Duplicated(kind, key),
            _ => NotSettings(),
        };
    }

    private DamagedSettings DamagedBytes()
    {
        var (kind, bytes) = _bytes.Mutate(_intactBytes);
        // No key is named, because the damage may lie anywhere in the file.
        return new DamagedSettings("damaged bytes: " + kind, bytes, null);
    }

    private string Pick(string[] choices) => choices[_random.Next(choices.Length)];

    // The intact file with one value replaced by raw JSON text.
    private DamagedSettings WithRaw(string kind, string key, string rawValue)
    {
        var text = new StringBuilder("{");
        foreach (var (name, value) in _intact)
        {
            if (text.Length > 1) text.Append(',');
            text.Append(System.Text.Json.JsonSerializer.Serialize(name)).Append(':').Append(name == key ? rawValue : value!.ToJsonString());
        }
        return new DamagedSettings($"{kind} ({rawValue.Length switch { < 40 => rawValue, _ => rawValue[..37] + "..." }})", Encoding.UTF8.GetBytes(text.Append('}').ToString()), key);
    }

    private DamagedSettings Duplicated(string kind, string key)
    {
        // With trailing white space gone the last character is the closing brace, which is cut off
        // and put back after the second entry: {"a":1} becomes {"a":1,"a":true}.
        var text = Encoding.UTF8.GetString(_intactBytes).TrimEnd();
        var duplicate = $",{System.Text.Json.JsonSerializer.Serialize(key)}:{Pick(WrongTypes)}}}";
        return new DamagedSettings(kind, Encoding.UTF8.GetBytes(text[..^1] + duplicate), key);
    }

    /// <summary>
    /// Cases 1 and 2 edit the stored text: 2 turns {"r":1,"g":0} into {"r":"1","g":0}. Case 0 keeps
    /// a strict prefix, 1e39 is too large for a float, and NaN is not valid JSON.
    /// </summary>
    private string DamageColourText(string text) => _random.Next(10) switch
    {
        8 => "{\"r\":1e30,\"g\":-5,\"b\":0,\"a\":1}",
        9 => "{\"r\":{\"r\":1},\"g\":0,\"b\":0,\"a\":1}",
        0 => text[.._random.Next(text.Length)],
        1 => text.Replace("\"g\":", "\"green\":"),
        2 => text.Replace("\"r\":", "\"r\":\"").Replace(",\"g\"", "\",\"g\""),
        3 => "{\"r\":NaN,\"g\":0,\"b\":0,\"a\":1}",
        4 => "{\"r\":1e39,\"g\":0,\"b\":0,\"a\":1}",
        5 => "#FF8800",
        6 => "[" + text + "]",
        _ => "",
    };

    private DamagedSettings NotSettings()
    {
        var (what, bytes) = _random.Next(9) switch
        {
            0 => ("empty", Array.Empty<byte>()),
            1 => ("blank", "   \n"u8.ToArray()),
            2 => ("an array", "[1,2,3]"u8.ToArray()),
            3 => ("a number", "42"u8.ToArray()),
            4 => ("null", "null"u8.ToArray()),
            5 => ("the intact file after a byte order mark", (byte[])[0xEF, 0xBB, 0xBF, .. _intactBytes]),
            6 => ("arrays nested 5000 deep", Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000))),
            7 => ("a text of a million letters", Encoding.UTF8.GetBytes("{\"ClickId\":\"" + new string('x', 1 << 20) + "\"}")),
            _ => ("ten thousand unknown keys", Encoding.UTF8.GetBytes("{" + string.Join(",", Enumerable.Range(0, 10000).Select(i => $"\"k{i}\":{i}")) + "}")),
        };
        return new DamagedSettings($"not settings at all: {what}", bytes, null);
    }
}
