using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Piano.Tests.Online;

/// <summary>A tiny HTTP server on 127.0.0.1 at a free port; each test gives it the answers it needs.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handle;
    private readonly List<string> _requests = new();

    public LoopbackServer(Func<HttpListenerContext, Task> handle)
    {
        _handle = handle;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>The path and query of every request so far, raw (still URL-encoded).</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    // Ports handed out once are never handed out again in this run, so a test never meets a
    // connection or a listener left over from another test on the same port.
    private static readonly HashSet<int> HandedOut = new();

    public static int FreePort()
    {
        while (true)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            lock (HandedOut)
                if (HandedOut.Add(port)) return port;
        }
    }

    public static async Task Answer(HttpListenerResponse response, int status, string body, string type = "application/json")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        response.StatusCode = status;
        response.ContentType = type;
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    /// <summary>Serves <paramref name="content"/> honouring a single "bytes=a-b" range, as media servers do.</summary>
    public static async Task AnswerMedia(HttpListenerContext context, byte[] content, string type)
    {
        var response = context.Response;
        response.ContentType = type;
        response.AddHeader("Accept-Ranges", "bytes");
        long from = 0, to = content.Length - 1;
        var range = context.Request.Headers["Range"];
        if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal))
        {
            var bounds = range["bytes=".Length..].Split('-');
            from = long.Parse(bounds[0]);
            if (bounds[1].Length > 0) to = Math.Min(long.Parse(bounds[1]), to);
            response.StatusCode = 206;
            response.AddHeader("Content-Range", $"bytes {from}-{to}/{content.Length}");
        }
        response.ContentLength64 = to - from + 1;
        try
        {
            await response.OutputStream.WriteAsync(content.AsMemory((int)from, (int)(to - from + 1)));
            response.Close();
        }
        catch (HttpListenerException)
        {
            // The player went away mid-answer (stopped or killed).
        }
    }

    public void Dispose() => _listener.Close();

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception failure) when (failure is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            lock (_requests) _requests.Add(context.Request.RawUrl ?? "");
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handle(context);
                }
                catch (Exception failure) when (failure is HttpListenerException or ObjectDisposedException or IOException)
                {
                    // The client hung up first.
                }
            });
        }
    }
}
