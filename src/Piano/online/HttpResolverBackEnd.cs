/*
 * Asks a resolver service over HTTP for a link's info object and reports timeouts, error statuses
 * and unusable answers as VideoResolveException. GetInfoAsync builds the address with
 * RequestAddress, reads the body through BoundedRead, then passes it to InfoOf on status 200 or to
 * ErrorText for the exception's message otherwise. Calls share one HttpClient, which lives until
 * Dispose.
 */
using System.Net;
using System.Text.Json;

namespace Piano.Online;

/// <summary>
/// A resolver service: GET {base}/api/info?url=LINK[&amp;extract_flat=in_playlist] answers
/// 200 {"url": ..., "info": {...}} or an error status with {"error": "..."}.
/// </summary>
public sealed class HttpResolverBackEnd : IResolverBackEnd, IDisposable
{
    private readonly Uri _baseAddress;
    private readonly ResolverLimits _limits;
    private readonly HttpClient _client;

    public HttpResolverBackEnd(Uri baseAddress, ResolverLimits? limits = null)
    {
        if (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"The resolver service address must be http or https: {baseAddress}", nameof(baseAddress));
        _baseAddress = baseAddress;
        _limits = limits ?? ResolverLimits.Default;
        // Redirects are not followed, so a 3xx answer ends as a status other than 200. The
        // client's own timeout is off because GetInfoAsync sets the limit for each call.
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri RequestAddress(string link, bool flatPlaylist)
    {
        // Escaping keeps the link's own separators inside the url parameter: "v=a&list=b" becomes
        // "v%3Da%26list%3Db".
        var query = "api/info?url=" + Uri.EscapeDataString(link) + (flatPlaylist ? "&extract_flat=in_playlist" : "");
        return new Uri(_baseAddress.AbsoluteUri.TrimEnd('/') + "/" + query);
    }

    public async Task<JsonElement> GetInfoAsync(string link, bool flatPlaylist, CancellationToken cancellation)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        // The linked token goes to the request and to the body read, so one limit covers both.
        timeout.CancelAfter(_limits.Timeout);
        try
        {
            using var response = await _client
                .GetAsync(RequestAddress(link, flatPlaylist), HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
            // An undeclared length is null and compares as false; ReadAllAsync then still counts
            // the bytes as they arrive.
            if (response.Content.Headers.ContentLength > _limits.MaxAnswerBytes)
                throw BoundedRead.TooLarge(_limits.MaxAnswerBytes);
            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            var bytes = await BoundedRead.ReadAllAsync(body, _limits.MaxAnswerBytes, timeout.Token).ConfigureAwait(false);
            // Checked only after the body is read, because an error answer carries its message
            // there.
            if (response.StatusCode != HttpStatusCode.OK)
                throw new VideoResolveException("the resolver could not serve the link", $"The resolver service answered {(int)response.StatusCode}: {ErrorText(bytes)}");
            return InfoOf(bytes);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // The filter lets the caller's own cancellation pass through unchanged, so only the
            // time limit ends here.
            throw new VideoResolveException("the resolver timed out", $"The resolver service did not answer within {_limits.Timeout.TotalSeconds:0.#} s.");
        }
        catch (HttpRequestException failure)
        {
            throw new VideoResolveException("the resolver cannot be reached", $"The resolver service cannot be reached: {failure.Message}", failure);
        }
    }

    public void Dispose() => _client.Dispose();

    private static JsonElement InfoOf(byte[] body)
    {
        try
        {
            using var answer = JsonDocument.Parse(body);
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catch below does not convert.
            if (answer.RootElement.ValueKind != JsonValueKind.Object
                || !answer.RootElement.TryGetProperty("info", out var info)
                || info.ValueKind != JsonValueKind.Object)
                throw Unreadable("The resolver service's answer has no info object.");
            // The clone stays readable after the document is disposed on return.
            return info.Clone();
        }
        catch (JsonException failure)
        {
            throw Unreadable("The resolver service's answer is not JSON.", failure);
        }
    }

    private static VideoResolveException Unreadable(string detail, Exception? inner = null) =>
        new("the resolver's answer is unreadable", detail, inner);

    private static string ErrorText(byte[] body)
    {
        try
        {
            using var answer = JsonDocument.Parse(body);
            // An error that is not a string is given as raw JSON: {"error": 5} yields "5".
            if (answer.RootElement.ValueKind == JsonValueKind.Object
                && answer.RootElement.TryGetProperty("error", out var error))
                return error.ValueKind == JsonValueKind.String ? error.GetString()! : error.GetRawText();
        }
        catch (JsonException)
        {
            // An error page that is not JSON: the status says enough.
        }
        return "no error text";
    }
}
