using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Twirlix.Tests.Shared;

/// <summary>One answer of the server: status, UTF-8 body, a delay before answering, and how it is sent.</summary>
public sealed record HttpRoute(int Status, string Body = "", int DelayMs = 0)
{
    /// <summary>The Location header, as given (absolute or relative).</summary>
    public string? Location { get; init; }

    /// <summary>Sent in chunks without a Content-Length, so the client learns the size only by reading.</summary>
    public bool Chunked { get; init; }
}

/// <summary>
/// A throw-away HTTP server on 127.0.0.1 with a fixed route table: path -> status, UTF-8 body and a delay
/// before answering. A path not in the table gets 404 "no route". Disposing stops it and aborts waiting answers.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly IReadOnlyDictionary<string, HttpRoute> _routes;
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private int _requestCount;

    public LocalHttpServer(IReadOnlyDictionary<string, (int Status, string Body, int DelayMs)> routes)
        : this(routes.ToDictionary(r => r.Key, r => new HttpRoute(r.Value.Status, r.Value.Body, r.Value.DelayMs)))
    {
    }

    public LocalHttpServer(IReadOnlyDictionary<string, HttpRoute> routes)
    {
        _routes = routes;

        // The free port is found by binding and releasing it, so another process may take it in between: try again.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }

        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>Requests that reached the server so far.</summary>
    public int RequestCount => Volatile.Read(ref _requestCount);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A loopback port nothing listens on at the moment of the call.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        _acceptLoop.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }

            Interlocked.Increment(ref _requestCount);
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        HttpListenerResponse response = context.Response;
        try
        {
            string path = context.Request.Url?.AbsolutePath ?? "/";
            HttpRoute route = _routes.TryGetValue(path, out var found) ? found : new HttpRoute(404, "no route");
            if (route.DelayMs > 0)
            {
                await Task.Delay(route.DelayMs, _stop.Token);
            }

            byte[] bytes = Encoding.UTF8.GetBytes(route.Body);
            response.StatusCode = route.Status;
            response.ContentType = "text/plain; charset=utf-8";
            if (route.Location is { } location)
            {
                response.RedirectLocation = location;
            }

            if (route.Chunked)
            {
                response.SendChunked = true;
                for (int at = 0; at < bytes.Length; at += 4096)
                {
                    await response.OutputStream.WriteAsync(bytes.AsMemory(at, Math.Min(4096, bytes.Length - at)), _stop.Token);
                }
            }
            else
            {
                response.ContentLength64 = bytes.Length;
                await response.OutputStream.WriteAsync(bytes, _stop.Token);
            }

            response.Close();
        }
        catch (Exception)
        {
            // The server is stopping or the client went away: drop the connection.
            response.Abort();
        }
    }
}
