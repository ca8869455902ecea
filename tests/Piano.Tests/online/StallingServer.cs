using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Piano.Tests.Online;

/// <summary>
/// A server on 127.0.0.1 that never finishes an answer: a request for /trickle gets the headers of a long
/// WAV and then one byte every two seconds; anything else (a proxy's CONNECT included) is held open in
/// silence. Each connection ends after a minute, or when the server is disposed.
/// </summary>
public sealed class StallingServer : IDisposable
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(1);
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public StallingServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string TrickleAddress => $"http://127.0.0.1:{Port}/trickle";

    /// <summary>Writes into <paramref name="folder"/> a yt-dlp that runs the real one with this server as its proxy, so that it waits here; returns its path.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public string WriteStalledYtDlp(string folder)
    {
        var program = Installed.Program("yt-dlp");
        var wrapper = Path.Combine(folder, "yt-dlp");
        var proxy = $"http://127.0.0.1:{Port}";
        File.WriteAllText(wrapper, $"#!/bin/sh\nexport http_proxy={proxy} https_proxy={proxy}\nexec '{program}' \"$@\"\n");
        File.SetUnixFileMode(wrapper, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return wrapper;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception failure) when (failure is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => HoldAsync(client));
        }
    }

    private async Task HoldAsync(TcpClient client)
    {
        using var _ = client;
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        ending.CancelAfter(Lifetime);
        try
        {
            var stream = client.GetStream();
            var request = new byte[4096];
            var count = await stream.ReadAsync(request, ending.Token);
            if (!Encoding.ASCII.GetString(request, 0, count).StartsWith("GET /trickle", StringComparison.Ordinal))
            {
                await Task.Delay(Timeout.Infinite, ending.Token);
                return;
            }
            var headers = "HTTP/1.1 200 OK\r\nContent-Type: audio/wav\r\nContent-Length: 100000000\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), ending.Token);
            while (true)
            {
                await stream.WriteAsync(new byte[] { (byte)'R' }, ending.Token);
                await Task.Delay(TimeSpan.FromSeconds(2), ending.Token);
            }
        }
        catch (Exception failure) when (failure is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // The client went away, or the connection's time is up.
        }
    }
}
