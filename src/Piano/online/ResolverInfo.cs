using System.Text.Json;

namespace Piano.Online;

/// <summary>Reads what the game needs out of a yt-dlp info object.</summary>
public static class ResolverInfo
{
    // Far beyond any real address or title, short enough for a list item and a node name.
    private const int MaxAddressLength = 2048;
    private const int MaxTitleLength = 200;

    // Stream addresses and headers go to ffmpeg's command line, which has a size limit of its own.
    private const int MaxStreamAddressLength = 16 * 1024;
    private const int MaxHeaders = 32;
    private const int MaxHeaderLength = 4096;

    /// <summary>
    /// The best audio stream: an audio-only format without DRM with the highest bitrate; failing that a
    /// format that carries audio; failing that the info's own address. Only http(s) addresses qualify.
    /// </summary>
    public static StreamSource BestAudioStream(JsonElement info)
    {
        if (info.ValueKind != JsonValueKind.Object) throw NotAnObject();
        var headers = ReadHeaders(info);
        JsonElement? best = null;
        var bestRank = (-1, double.MinValue);
        if (info.TryGetProperty("formats", out var formats) && formats.ValueKind == JsonValueKind.Array)
        {
            foreach (var format in formats.EnumerateArray())
            {
                if (format.ValueKind != JsonValueKind.Object || !IsPlayableAddress(Text(format, "url"))) continue;
                if (Flag(format, "has_drm") || !HasCodec(format, "acodec")) continue;
                var rank = (HasCodec(format, "vcodec") ? 0 : 1, Number(format, "abr"));
                if (rank.CompareTo(bestRank) <= 0) continue;
                best = format;
                bestRank = rank;
            }
        }
        if (best is { } chosen)
            return new StreamSource(Text(chosen, "url")!, MergeHeaders(headers, ReadHeaders(chosen)));
        var own = Text(info, "url");
        if (IsPlayableAddress(own) && !Flag(info, "has_drm")) return new StreamSource(own!, headers);
        throw new VideoResolveException("the link has no playable sound", "The resolver found no playable audio stream.");
    }

    /// <summary>
    /// The playlist's title and its first <paramref name="maxEntries"/> entries in order, with the count of
    /// those left out; null entries and entries without an address (or with an absurdly long one) are
    /// skipped, and long titles are cut.
    /// </summary>
    public static PlaylistListing ReadPlaylist(JsonElement info, IReadOnlyList<string> fields, int maxEntries)
    {
        if (info.ValueKind != JsonValueKind.Object) throw NotAnObject();
        var titleField = fields[0];
        var entriesField = fields[1];
        var entries = new List<PlaylistEntry>();
        var unlisted = 0;
        if (info.TryGetProperty(entriesField, out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) continue;
                var address = Text(entry, "url") ?? Text(entry, "id");
                if (string.IsNullOrEmpty(address) || address.Length > MaxAddressLength) continue;
                if (entries.Count == maxEntries)
                {
                    unlisted++;
                    continue;
                }
                entries.Add(new PlaylistEntry(address, Shortened(Text(entry, titleField) ?? address)));
            }
        }
        return new PlaylistListing(Shortened(Text(info, titleField) ?? ""), entries, unlisted);
    }

    private static string Shortened(string title) =>
        title.Length <= MaxTitleLength ? title : string.Concat(title.AsSpan(0, MaxTitleLength - 1), "…");

    private static VideoResolveException NotAnObject() =>
        new("the resolver's answer is unreadable", "The resolver's answer is not an object.");

    private static bool IsPlayableAddress(string? url) =>
        url is not null
        && url.Length <= MaxStreamAddressLength
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool HasCodec(JsonElement format, string name)
    {
        var codec = Text(format, name);
        return codec is not null && codec != "none";
    }

    private static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static bool Flag(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;

    private static double Number(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetDouble() : 0;

    private static Dictionary<string, string> ReadHeaders(JsonElement item)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (!item.TryGetProperty("http_headers", out var found) || found.ValueKind != JsonValueKind.Object) return headers;
        foreach (var header in found.EnumerateObject())
        {
            if (headers.Count == MaxHeaders) break;
            if (header.Value.ValueKind == JsonValueKind.String && IsSafeHeader(header.Name, header.Value.GetString()!))
                headers[header.Name] = header.Value.GetString()!;
        }
        return headers;
    }

    // Header lines go to ffmpeg as one CRLF-joined text: a line break inside would forge extra headers.
    private static bool IsSafeHeader(string name, string value) =>
        name.Length > 0 && name.Length + value.Length <= MaxHeaderLength && name.IndexOfAny(['\r', '\n', ':']) < 0 && value.IndexOfAny(['\r', '\n']) < 0;

    private static Dictionary<string, string> MergeHeaders(Dictionary<string, string> outer, Dictionary<string, string> inner)
    {
        foreach (var (name, value) in inner)
            if (outer.Count < MaxHeaders || outer.ContainsKey(name)) outer[name] = value;
        return outer;
    }
}
