using System.Globalization;
using System.Net;
using System.Text;

namespace Twirlix.Engine.Net;

/// <summary>
/// One HTTP GET running on the thread pool, whose completion the frame loop polls through <see cref="IsDone"/>.
/// The body is read and decoded on the pool too, so the frame loop only picks up the finished text. Every result
/// property holds its default (false, 0, "") until <see cref="IsDone"/> is true, and its final value after that.
/// Disposing before completion aborts the request, which then ends as a network error; disposing after it
/// releases the body.
/// </summary>
/// <remarks>
/// Redirects are followed here, not by the client, so that each rule holds: at most <see cref="MaxRedirects"/>
/// hops, never to another scheme and never back to an address already visited. A redirect that breaks a rule, or
/// a 3xx answer that cannot be followed, is the final answer and counts as an HTTP error.
/// </remarks>
public sealed class HttpGetRequest : IDisposable
{
    /// <summary>The largest body accepted by default: far above any configuration document.</summary>
    public const int DefaultMaxBodyBytes = 1024 * 1024;

    public const int MaxRedirects = 10;

    /// <summary>The whole request, redirects and body included, ends by then by default (the client's usual limit).</summary>
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(100);

    // One client for the whole process, so connections are pooled and sockets are not exhausted.
    // Recycling pooled connections lets a changed DNS entry take effect in a long session.
    // No automatic decompression: a small compressed body cannot grow past the size limit unseen.
    private static readonly HttpClient _client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private const string AbortedError = "Request aborted: disposed before it finished";
    private const int ReadChunkBytes = 16 * 1024;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly CancellationTokenSource _cancel = new();
    private readonly Lock _gate = new();
    private readonly int _maxBodyBytes;
    private readonly TimeSpan _timeLimit;
    private bool _disposed;

    // Written by the worker before _isDone is set; the volatile write publishes them to the polling thread.
    private volatile bool _isDone;
    private bool _isHttpError;
    private bool _isNetworkError;
    private int _responseCode;
    private string _error = "";
    private string _text = "";

    private HttpGetRequest(int maxBodyBytes, TimeSpan timeLimit)
    {
        _maxBodyBytes = maxBodyBytes;
        _timeLimit = timeLimit;
    }

    /// <summary>True once the request has finished, with a response or without one.</summary>
    public bool IsDone => _isDone;

    /// <summary>
    /// A response arrived but is an error: a status of 400 or more, a 3xx answer that was not followed to its end
    /// (a loop, too many hops, another scheme, no address to follow), or a body over the size limit.
    /// </summary>
    public bool IsHttpError => _isDone && _isHttpError;

    /// <summary>No response arrived: a bad URL, DNS failure, refused or reset connection, time-out or abort.</summary>
    public bool IsNetworkError => _isDone && _isNetworkError;

    /// <summary>The HTTP status code of the last answer, or 0 when no response arrived.</summary>
    public int ResponseCode => _isDone ? _responseCode : 0;

    /// <summary>
    /// "" on success; the status line ("HTTP/1.1 404 Not Found") for an HTTP error, with the reason added when
    /// the status alone does not say it; the chain of exception messages on one line for a network error.
    /// </summary>
    public string Error => _isDone ? _error : "";

    /// <summary>
    /// The response body decoded as UTF-8, also for an error status (then at most the size limit of it); "" when
    /// no response arrived, when the body was over the limit, and once the request is disposed.
    /// </summary>
    public string Text => _isDone ? _text : "";

    /// <summary>
    /// Starts a GET of <paramref name="url"/>, which must be an absolute http or https URL. A body longer than
    /// <paramref name="maxBodyBytes"/> is not read past that point and makes the request fail; a request still
    /// running after <paramref name="timeLimit"/> (<see cref="DefaultTimeLimit"/> when null) is a network error,
    /// so a server that sends its body a byte at a time cannot hold the download for ever.
    /// </summary>
    public static HttpGetRequest Send(string url, int maxBodyBytes = DefaultMaxBodyBytes, TimeSpan? timeLimit = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        var request = new HttpGetRequest(maxBodyBytes, timeLimit ?? DefaultTimeLimit);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !IsWebScheme(uri))
        {
            // Refused here so that no other scheme (file:// above all) is ever read through this path.
            request.FinishWithNetworkError($"Not an http or https URL: \"{url}\"");
            return request;
        }

        request._cancel.CancelAfter(request._timeLimit);
        CancellationToken token = request._cancel.Token;
        _ = Task.Run(() => request.RunAsync(uri, token), CancellationToken.None);
        return request;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _text = "";
            if (!_isDone)
            {
                _cancel.Cancel();
            }
        }
    }

    private static bool IsWebScheme(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static bool IsFollowed(int code) => code is 301 or 302 or 303 or 307 or 308;

    private async Task RunAsync(Uri uri, CancellationToken token)
    {
        try
        {
            var visited = new HashSet<string>(StringComparer.Ordinal) { uri.AbsoluteUri };
            Uri current = uri;
            for (int hops = 0; ; hops++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, current);
                using HttpResponseMessage response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
                int code = (int)response.StatusCode;
                if (code is >= 300 and < 400)
                {
                    (Uri? next, string? problem) = NextHop(response, current, uri, visited, hops);
                    if (next is not null)
                    {
                        current = next;
                        continue;
                    }

                    Finish(code, isHttpError: true, $"{StatusLine(response)} ({problem})", "");
                    return;
                }

                await FinishWithBodyAsync(response, code, token);
                return;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            FinishWithNetworkError(_disposed ? AbortedError : string.Create(CultureInfo.InvariantCulture, $"Request timed out after {_timeLimit.TotalSeconds:0.###} s"));
        }
        catch (Exception exception)
        {
            FinishWithNetworkError(MessageChain(exception));
        }
        finally
        {
            _cancel.Dispose();
        }
    }

    private static (Uri? Next, string? Problem) NextHop(HttpResponseMessage response, Uri current, Uri first, HashSet<string> visited, int hops)
    {
        int code = (int)response.StatusCode;
        if (!IsFollowed(code))
        {
            return (null, "an answer without a document");
        }

        if (response.Headers.Location is not { } location)
        {
            return (null, "a redirect without an address");
        }

        Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
        if (next.Scheme != first.Scheme)
        {
            return (null, $"a redirect to another scheme: {next.Scheme}");
        }

        if (!visited.Add(next.AbsoluteUri))
        {
            return (null, "a redirect loop");
        }

        return hops >= MaxRedirects
            ? (null, string.Create(CultureInfo.InvariantCulture, $"more than {MaxRedirects} redirects"))
            : (next, null);
    }

    private async Task FinishWithBodyAsync(HttpResponseMessage response, int code, CancellationToken token)
    {
        bool isError = code >= 400;
        long? declared = response.Content.Headers.ContentLength;
        if (!isError && declared > _maxBodyBytes)
        {
            Finish(code, isHttpError: true, OverLimit($"{declared} bytes"), "");
            return;
        }

        await using Stream stream = await response.Content.ReadAsStreamAsync(token);
        var body = new MemoryStream((int)Math.Min(declared ?? ReadChunkBytes, _maxBodyBytes));
        byte[] chunk = new byte[ReadChunkBytes];
        bool over = false;
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token);
            if (read == 0)
            {
                break;
            }

            int room = _maxBodyBytes - (int)body.Length;
            if (read > room)
            {
                body.Write(chunk, 0, room);
                over = true;
                break;
            }

            body.Write(chunk, 0, read);
        }

        // An error page is cut at the limit (it is only logged); a document over it is no document.
        if (over && !isError)
        {
            Finish(code, isHttpError: true, OverLimit("more"), "");
            return;
        }

        string text = Decode(body.GetBuffer().AsSpan(0, (int)body.Length));
        Finish(code, isError, isError ? StatusLine(response) : "", text);
    }

    private string OverLimit(string size) =>
        string.Create(CultureInfo.InvariantCulture, $"Response body too large: {size} than the limit of {_maxBodyBytes} bytes");

    private void Finish(int code, bool isHttpError, string error, string text)
    {
        lock (_gate)
        {
            _responseCode = code;
            _isHttpError = isHttpError;
            _isNetworkError = false;
            _error = error;
            _text = _disposed ? "" : text;
            _isDone = true;
        }
    }

    private void FinishWithNetworkError(string error)
    {
        lock (_gate)
        {
            _responseCode = 0;
            _text = "";
            _isHttpError = false;
            _isNetworkError = true;
            _error = error;
            _isDone = true;
        }
    }

    private static string Decode(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        return _utf8.GetString(bytes);
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        string version = response.Version.ToString(2);
        string code = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        string reason = response.ReasonPhrase ?? "";
        return reason.Length == 0 ? $"HTTP/{version} {code}" : $"HTTP/{version} {code} {reason}";
    }

    private static string MessageChain(Exception exception)
    {
        var parts = new List<string>();
        for (Exception? e = exception; e != null; e = e.InnerException)
        {
            string message = string.Join(' ', e.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            if (message.Length > 0 && !parts.Contains(message))
            {
                parts.Add(message);
            }
        }

        return parts.Count == 0 ? exception.GetType().Name : string.Join(" -> ", parts);
    }
}
