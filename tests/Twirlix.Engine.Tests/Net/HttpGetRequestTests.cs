using System.Diagnostics;
using Twirlix.Engine.Json;
using Twirlix.Engine.Net;
using Twirlix.Tests.Shared;

namespace Twirlix.Engine.Tests.Net;

public class HttpGetRequestTests
{
    private const string GoodJson = "{\"app\":{\"company\":{\"key\":\"旋转-42\"}}}";
    private const string Html = "<!DOCTYPE html><html><body><h1>Welcome</h1></body></html>";

    private static readonly Dictionary<string, (int Status, string Body, int DelayMs)> Routes = new()
    {
        ["/config.json"] = (200, GoodJson, 0),
        ["/missing"] = (404, "{\"error\":\"no such file\"}", 0),
        ["/broken"] = (500, "stack trace here", 0),
        ["/empty"] = (200, "", 0),
        ["/page"] = (200, Html, 0),
        ["/slow"] = (200, GoodJson, 1500),
    };

    [Theory]
    [InlineData("/config.json", 200, false, "")]
    [InlineData("/missing", 404, true, "HTTP/1.1 404 Not Found")]
    [InlineData("/broken", 500, true, "HTTP/1.1 500 Internal Server Error")]
    [InlineData("/empty", 200, false, "")]
    [InlineData("/page", 200, false, "")]
    public void Response_gives_status_error_text_and_body(string path, int code, bool isHttpError, string error)
    {
        using var server = new LocalHttpServer(Routes);

        using HttpGetRequest request = HttpGetRequest.Send(server.Url(path));
        WaitUntilDone(request);

        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(isHttpError, request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(error, request.Error);
        Assert.Equal(Routes[path].Body, request.Text);
    }

    [Fact]
    public void Good_document_arrives_as_utf8_text_the_reader_understands()
    {
        using var server = new LocalHttpServer(Routes);

        using HttpGetRequest request = HttpGetRequest.Send(server.Url("/config.json"));
        WaitUntilDone(request);

        Assert.Equal(1, server.RequestCount);
        Assert.Equal("旋转-42", JsonReader.Parse(request.Text)!["app"]["company"]["key"].Value);
    }

    [Theory]
    [InlineData("/empty")]
    [InlineData("/page")]
    public void Body_without_a_document_parses_to_null(string path)
    {
        using var server = new LocalHttpServer(Routes);

        using HttpGetRequest request = HttpGetRequest.Send(server.Url(path));
        WaitUntilDone(request);

        Assert.Equal(200, request.ResponseCode);
        Assert.Null(JsonReader.Parse(request.Text));
    }

    [Fact]
    public void Slow_answer_is_not_done_at_once_and_polling_sees_it_complete()
    {
        using var server = new LocalHttpServer(Routes);

        using HttpGetRequest request = HttpGetRequest.Send(server.Url("/slow"));
        Assert.False(request.IsDone);
        Assert.Equal(0, request.ResponseCode);

        int polls = WaitUntilDone(request);

        Assert.True(polls > 0);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(GoodJson, request.Text);
    }

    [Fact]
    public void Closed_port_is_a_network_error_on_one_line()
    {
        using HttpGetRequest request = HttpGetRequest.Send($"http://127.0.0.1:{LocalHttpServer.FreePort()}/config.json");
        WaitUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain('\n', request.Error);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("/etc/hostname")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("localhost:8080/config.json")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Url_that_is_not_http_or_https_fails_at_once(string url)
    {
        using HttpGetRequest request = HttpGetRequest.Send(url);

        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
        Assert.StartsWith("Not an http or https URL", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Dispose_before_the_answer_aborts_the_request()
    {
        using var server = new LocalHttpServer(Routes);
        HttpGetRequest request = HttpGetRequest.Send(server.Url("/slow"));

        request.Dispose();
        WaitUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
        Assert.Equal("Request aborted: disposed before it finished", request.Error);
    }

    /// <summary>Polls as a frame loop would, for at most 10 s; returns how many polls saw it unfinished.</summary>
    private static int WaitUntilDone(HttpGetRequest request)
    {
        var clock = Stopwatch.StartNew();
        int polls = 0;
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            polls++;
            Thread.Sleep(1);
        }

        Assert.True(request.IsDone, "the request did not finish within 10 s");
        return polls;
    }
}
