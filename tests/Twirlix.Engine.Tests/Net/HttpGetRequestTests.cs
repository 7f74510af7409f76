/*
 * Sends GET requests to a LocalHttpServer and checks what HttpGetRequest reports back: status
 * code, text, error line and the network and HTTP error flags. A test that needs answers starts a
 * server from one of three route tables, calls Send, polls IsDone through WaitUntilDone and then
 * checks the outcome. URLs refused for their form skip the wait, because they must fail inside
 * Send. Where server and request are both using declarations, the request is disposed first, since
 * C# disposes them in reverse order.
 */
using System.Diagnostics;
using Twirlix.Engine.Net;
using Twirlix.Tests.Shared;

namespace Twirlix.Engine.Tests.Net;

public class HttpGetRequestTests
{
    private const string GoodJson = "{\"app\":{\"company\":{\"key\":\"旋转-42\"}}}";
    private const string Html = "<!DOCTYPE html><html><body><h1>Welcome</h1></body></html>";

    /// <summary>
    /// Tests read the expected body from this same table, so editing a body changes both what is
    /// served and what is expected. The 1500 ms of "/slow" must stay well above the 200 ms time
    /// limit used below and well under the 10 s that WaitUntilDone allows.
    /// </summary>
    private static readonly Dictionary<string, (int Status, string Body, int DelayMs)> Routes = new()
    {
        ["/config.json"] = (200, GoodJson, 0),
        ["/missing"] = (404, "{\"error\":\"no such file\"}", 0),
        ["/broken"] = (500, "stack trace here", 0),
        ["/empty"] = (200, "", 0),
        ["/page"] = (200, Html, 0),
        ["/slow"] = (200, GoodJson, 1500),
    };

    /// <summary>
    /// A status of 200 counts as success whatever the body holds, so an empty answer and an HTML
    /// page both leave Error empty. For 404 and 500 the error is the status line, and the body is
    /// still kept in Text.
    /// </summary>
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

        // One GET must reach the server as one request, with no probe or retry beside it.
        Assert.Equal(1, server.RequestCount);
        // The body decodes as UTF-8, the Chinese of the document intact.
        Assert.Equal(GoodJson, request.Text);
    }

    [Theory]
    [InlineData("/empty")]
    [InlineData("/page")]
    public void A_body_that_is_no_document_comes_through_as_it_was_sent(string path)
    {
        using var server = new LocalHttpServer(Routes);

        using HttpGetRequest request = HttpGetRequest.Send(server.Url(path));
        WaitUntilDone(request);

        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(Routes[path].Body, request.Text);
    }

    [Fact]
    public void Slow_answer_is_not_done_at_once_and_polling_sees_it_complete()
    {
        using var server = new LocalHttpServer(Routes);

        using HttpGetRequest request = HttpGetRequest.Send(server.Url("/slow"));
        // Both checks have to run inside the 1500 ms the server holds its answer back. Until the
        // request finishes, ResponseCode reads 0.
        Assert.False(request.IsDone);
        Assert.Equal(0, request.ResponseCode);

        int polls = WaitUntilDone(request);

        // At least one poll saw the request unfinished, so Send returned without blocking until
        // the answer came.
        Assert.True(polls > 0);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(GoodJson, request.Text);
    }

    [Fact]
    public void Closed_port_is_a_network_error_on_one_line()
    {
        using HttpGetRequest request = HttpGetRequest.Send($"http://127.0.0.1:{LocalHttpServer.FreePort()}/config.json");
        WaitUntilDone(request);

        // No HTTP answer arrived, so the code stays 0 and only the network flag is set; the two
        // flags tell callers which kind of failure they have.
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
        // Only one word is compared, ignoring case, because the rest of the message may differ
        // between platforms.
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain('\n', request.Error);
    }

    /// <summary>
    /// Some of these rows parse as absolute URIs in .NET: "localhost:8080/config.json" has the
    /// scheme "localhost", and "/etc/hostname" becomes a file URI on Unix. Testing only for an
    /// absolute URI would let them through, so the scheme itself must be checked.
    /// </summary>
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

        // There is no WaitUntilDone here on purpose: the failure has to be in place when Send
        // returns.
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

        // The answer is still up to 1500 ms away, so this disposal hits a running request. The
        // wait follows because IsDone must still become true after an abort, or a polling loop
        // would hang. The result properties stay readable on the disposed object.
        request.Dispose();
        WaitUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
        Assert.Equal("Request aborted: disposed before it finished", request.Error);
    }

    /// <summary>
    /// Passed as maxBodyBytes. The sized bodies are plain ASCII, so their character counts equal
    /// their byte counts.
    /// </summary>
    private const int Limit = 1000;

    /// <summary>
    /// The routes sit on either side of the limit, at 1000 and 1001 bytes. A chunked answer
    /// declares no length, so its size shows only while the body is being read.
    /// </summary>
    private static LocalHttpServer SizedServer() => new(new Dictionary<string, HttpRoute>
    {
        ["/at-limit"] = new(200, new string('a', Limit)),
        ["/over-limit"] = new(200, new string('a', Limit + 1)),
        ["/at-limit-chunked"] = new(200, new string('a', Limit)) { Chunked = true },
        ["/over-limit-chunked"] = new(200, new string('a', Limit + 1)) { Chunked = true },
        ["/far-over-chunked"] = new(200, new string('a', 200 * Limit)) { Chunked = true },
        ["/error-page-over-limit"] = new(404, new string('e', 5 * Limit)),
    });

    /// <summary>
    /// The limit is inclusive: 1000 bytes pass and 1001 fail, with or without a declared length.
    /// </summary>
    [Theory]
    [InlineData("/at-limit", true)]
    [InlineData("/at-limit-chunked", true)]
    [InlineData("/over-limit", false)]
    [InlineData("/over-limit-chunked", false)]
    [InlineData("/far-over-chunked", false)]
    public void A_body_over_the_size_limit_is_an_error_whether_or_not_its_length_was_declared(string path, bool accepted)
    {
        using var server = SizedServer();

        using HttpGetRequest request = HttpGetRequest.Send(server.Url(path), maxBodyBytes: Limit);
        WaitUntilDone(request);

        // The status stays 200 even when the body is refused, so IsHttpError can be true beside a
        // success code. Callers must test the flag, not the code.
        Assert.Equal(200, request.ResponseCode);
        Assert.False(request.IsNetworkError);
        Assert.Equal(!accepted, request.IsHttpError);
        if (accepted)
        {
            Assert.Equal(Limit, request.Text.Length);
            Assert.Equal("", request.Error);
        }
        else
        {
            // A refused body leaves no partial text that could be mistaken for a complete
            // document.
            Assert.Equal("", request.Text);
            Assert.StartsWith("Response body too large", request.Error, StringComparison.Ordinal);
            Assert.Contains($"limit of {Limit} bytes", request.Error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Unlike an oversized 200, an oversized error page is cut instead of dropped: 5000 bytes are
    /// sent and the first 1000 kept. The error remains the status line, not the size message.
    /// </summary>
    [Fact]
    public void An_error_page_over_the_limit_is_kept_only_up_to_the_limit()
    {
        using var server = SizedServer();

        using HttpGetRequest request = HttpGetRequest.Send(server.Url("/error-page-over-limit"), maxBodyBytes: Limit);
        WaitUntilDone(request);

        Assert.True(request.IsHttpError);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal(new string('e', Limit), request.Text);
    }

    /// <summary>
    /// "/hop0" leads to "/doc" through eleven redirects and "/hop1" through ten, which puts them on
    /// either side of the limit. "/nowhere" sends a redirect status without a Location, while
    /// "/choices" has a Location but a status, 300, that is not followed.
    /// </summary>
    private static LocalHttpServer RedirectServer() => new(new Dictionary<string, HttpRoute>
    {
        ["/doc"] = new(200, GoodJson),
        ["/moved"] = new(301, "") { Location = "/doc" },
        ["/found"] = new(302, "") { Location = "/moved" },
        ["/see-other"] = new(303, "") { Location = "/doc" },
        ["/temporary"] = new(307, "") { Location = "/doc" },
        ["/permanent"] = new(308, "") { Location = "/doc" },
        ["/self"] = new(302, "") { Location = "/self" },
        ["/ping"] = new(302, "") { Location = "/pong" },
        ["/pong"] = new(302, "") { Location = "/ping" },
        ["/to-https"] = new(302, "") { Location = "https://127.0.0.1:1/doc" },
        ["/to-file"] = new(302, "") { Location = "file:///etc/hostname" },
        ["/nowhere"] = new(302, ""),
        ["/not-modified"] = new(304, ""),
        ["/choices"] = new(300, "pick one") { Location = "/doc" },
        ["/hop0"] = new(302, "") { Location = "/hop1" },
        ["/hop1"] = new(302, "") { Location = "/hop2" },
        ["/hop2"] = new(302, "") { Location = "/hop3" },
        ["/hop3"] = new(302, "") { Location = "/hop4" },
        ["/hop4"] = new(302, "") { Location = "/hop5" },
        ["/hop5"] = new(302, "") { Location = "/hop6" },
        ["/hop6"] = new(302, "") { Location = "/hop7" },
        ["/hop7"] = new(302, "") { Location = "/hop8" },
        ["/hop8"] = new(302, "") { Location = "/hop9" },
        ["/hop9"] = new(302, "") { Location = "/hop10" },
        ["/hop10"] = new(302, "") { Location = "/doc" },
    });

    [Theory]
    [InlineData("/moved", 200, "")]
    [InlineData("/found", 200, "")]
    [InlineData("/see-other", 200, "")]
    [InlineData("/temporary", 200, "")]
    [InlineData("/permanent", 200, "")]
    [InlineData("/hop1", 200, "")]
    [InlineData("/hop0", 302, "more than 10 redirects")]
    [InlineData("/self", 302, "a redirect loop")]
    [InlineData("/ping", 302, "a redirect loop")]
    [InlineData("/to-https", 302, "a redirect to another scheme: https")]
    [InlineData("/to-file", 302, "a redirect to another scheme: file")]
    [InlineData("/nowhere", 302, "a redirect without an address")]
    [InlineData("/not-modified", 304, "an answer without a document")]
    [InlineData("/choices", 300, "an answer without a document")]
    public void Redirects_are_followed_within_the_rules_and_a_final_redirect_is_an_error(string path, int code, string problem)
    {
        using var server = RedirectServer();

        using HttpGetRequest request = HttpGetRequest.Send(server.Url(path));
        WaitUntilDone(request);

        // When following stops, the code is that of the last answer received. From "/hop0" ten
        // redirects are followed, and the 302 from "/hop10" is the one reported.
        Assert.Equal(code, request.ResponseCode);
        Assert.False(request.IsNetworkError);
        if (code == 200)
        {
            Assert.False(request.IsHttpError);
            Assert.Equal(GoodJson, request.Text);
        }
        else
        {
            Assert.True(request.IsHttpError);
            // Text is empty even for "/choices", which does send a body, so a final 3xx differs
            // from a 404, whose body is kept.
            Assert.Equal("", request.Text);
            // The reason phrase between the status code and the bracketed problem is left
            // unchecked.
            Assert.StartsWith($"HTTP/1.1 {code}", request.Error, StringComparison.Ordinal);
            Assert.EndsWith($"({problem})", request.Error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The request count tells loop detection apart from the limit of ten redirects, which would
    /// also end in an error but only after more requests.
    /// </summary>
    [Fact]
    public void A_redirect_loop_stops_after_one_round()
    {
        using var server = RedirectServer();

        using HttpGetRequest request = HttpGetRequest.Send(server.Url("/ping"));
        WaitUntilDone(request);

        // /ping, /pong, then /ping again is seen as the loop and not requested.
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public void A_request_past_its_time_limit_is_a_network_error()
    {
        using var server = new LocalHttpServer(Routes);

        using HttpGetRequest request = HttpGetRequest.Send(server.Url("/slow"), timeLimit: TimeSpan.FromMilliseconds(200));
        WaitUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
        // The message gives the limit in seconds, so 200 ms reads as 0.2 s.
        Assert.Equal("Request timed out after 0.2 s", request.Error);
    }

    [Fact]
    public void Disposing_a_finished_request_lets_go_of_its_body()
    {
        using var server = new LocalHttpServer(Routes);
        HttpGetRequest request = HttpGetRequest.Send(server.Url("/config.json"));
        WaitUntilDone(request);
        Assert.Equal(GoodJson, request.Text);

        // Disposal empties Text but leaves ResponseCode, so a caller must take the body before
        // disposing.
        request.Dispose();

        Assert.Equal("", request.Text);
        Assert.Equal(200, request.ResponseCode);
    }

    /// <summary>Polls as a frame loop would, for at most 10 s; returns how many polls saw it unfinished.</summary>
    private static int WaitUntilDone(HttpGetRequest request)
    {
        var clock = Stopwatch.StartNew();
        int polls = 0;
        // A request that is already done gives 0 polls. The clock bounds the loop, so a request
        // that hangs fails the test instead of stalling the run.
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            polls++;
            Thread.Sleep(1);
        }

        // Failing here keeps a timeout from showing up later as a puzzling mismatch in some result
        // property.
        Assert.True(request.IsDone, "the request did not finish within 10 s");
        return polls;
    }
}
