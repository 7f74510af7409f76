using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Twirlix.Tests.Shared;

/// <summary>
/// A throw-away HTTP server on 127.0.0.1 with a fixed route table: path -> status, UTF-8 body and a delay
/// before answering. A path not in the table gets 404 "no route". Disposing stops it and aborts waiting answers.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly IReadOnlyDictionary<string, (int Status, string Body, int DelayMs)> _routes;
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private int _requestCount;

    public LocalHttpServer(IReadOnlyDictionary<string, (int Status, string Body, int DelayMs)> routes)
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
            (int status, string body, int delayMs) = _routes.TryGetValue(path, out var route) ? route : (404, "no route", 0);
            if (delayMs > 0)
            {
                await Task.Delay(delayMs, _stop.Token);
            }

            byte[] bytes = Encoding.UTF8.GetBytes(body);
            response.StatusCode = status;
            response.ContentType = "text/plain; charset=utf-8";
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes, _stop.Token);
            response.Close();
        }
        catch (Exception)
        {
            // The server is stopping or the client went away: drop the connection.
            response.Abort();
        }
    }
}
