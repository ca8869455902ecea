namespace Piano.Online;

/// <summary>A direct media address and the HTTP headers the server expects with it.</summary>
public sealed record StreamSource(string Url, IReadOnlyDictionary<string, string> HttpHeaders)
{
    public StreamSource(string url) : this(url, new Dictionary<string, string>()) { }
}
