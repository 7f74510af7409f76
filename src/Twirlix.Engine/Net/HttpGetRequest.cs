using System.Globalization;
using System.Text;

namespace Twirlix.Engine.Net;

/// <summary>
/// One HTTP GET running on the thread pool, whose completion the frame loop polls through <see cref="IsDone"/>.
/// Every result property holds its default (false, 0, "") until <see cref="IsDone"/> is true, and its final
/// value after that. Disposing before completion aborts the request; it then ends as a network error.
/// </summary>
public sealed class HttpGetRequest : IDisposable
{
    // One client for the whole process, so connections are pooled and sockets are not exhausted.
    // Recycling pooled connections lets a changed DNS entry take effect in a long session.
    private static readonly HttpClient _client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    private const string AbortedError = "Request aborted: disposed before it finished";

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly CancellationTokenSource _cancel = new();
    private int _disposed;

    // Written by the worker before _isDone is set; the volatile write publishes them to the polling thread.
    private volatile bool _isDone;
    private bool _isHttpError;
    private bool _isNetworkError;
    private int _responseCode;
    private string _error = "";
    private string _text = "";

    private HttpGetRequest()
    {
    }

    /// <summary>True once the request has finished, with a response or without one.</summary>
    public bool IsDone => _isDone;

    /// <summary>A response arrived with a status of 400 or more.</summary>
    public bool IsHttpError => _isDone && _isHttpError;

    /// <summary>No response arrived: a bad URL, DNS failure, refused or reset connection, time-out or abort.</summary>
    public bool IsNetworkError => _isDone && _isNetworkError;

    /// <summary>The HTTP status code, or 0 when no response arrived.</summary>
    public int ResponseCode => _isDone ? _responseCode : 0;

    /// <summary>
    /// "" on success; the status line ("HTTP/1.1 404 Not Found") for an HTTP error; the chain of exception
    /// messages on one line for a network error.
    /// </summary>
    public string Error => _isDone ? _error : "";

    /// <summary>The response body decoded as UTF-8, also for an error status; "" when no response arrived.</summary>
    public string Text => _isDone ? _text : "";

    /// <summary>Starts a GET of <paramref name="url"/>, which must be an absolute http or https URL.</summary>
    public static HttpGetRequest Send(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new HttpGetRequest();
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Refused here so that no other scheme (file:// above all) is ever read through this path.
            request.FinishWithNetworkError($"Not an http or https URL: \"{url}\"");
            return request;
        }

        CancellationToken token = request._cancel.Token;
        _ = Task.Run(() => request.RunAsync(uri, token), CancellationToken.None);
        return request;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _cancel.Cancel();
        _cancel.Dispose();
    }

    private async Task RunAsync(Uri uri, CancellationToken token)
    {
        try
        {
            using HttpResponseMessage response = await _client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, token);
            byte[] body = await response.Content.ReadAsByteArrayAsync(token);
            int code = (int)response.StatusCode;

            _responseCode = code;
            _text = Decode(body);
            if (code >= 400)
            {
                _isHttpError = true;
                _error = StatusLine(response);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            FinishWithNetworkError(AbortedError);
            return;
        }
        catch (Exception exception)
        {
            FinishWithNetworkError(MessageChain(exception));
            return;
        }

        _isDone = true;
    }

    private void FinishWithNetworkError(string error)
    {
        _responseCode = 0;
        _text = "";
        _isHttpError = false;
        _isNetworkError = true;
        _error = error;
        _isDone = true;
    }

    private static string Decode(byte[] body)
    {
        ReadOnlySpan<byte> bytes = body;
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
