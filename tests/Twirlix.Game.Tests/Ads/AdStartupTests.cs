/*
 * Runs the ad start-up sequence, ADManage.Init, against HTTP servers on the local machine, from
 * the download to the ids arriving at the canvas. Each test chooses what the primary server
 * answers, builds an AdRig around it, steps frames until the sequence ends or a condition holds,
 * and then checks log lines, request counts and received ids. A failed download leads to the
 * fallback server, while a bad document or a missing receiver shows up only after the download.
 * Dispose closes the servers of the test.
 */
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Game.Ads;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests.Ads;

public sealed class AdStartupTests : IDisposable
{
    private const string Path = "/ad/ad.json";
    /// <summary>
    /// The two documents hold different ids, so the banner a receiver gets tells which server it
    /// came from: b-1 for the primary, B for the fallback. AdRig passes no AppInfo, so the outer
    /// keys must match the identifier and company name that AppInfo has by default.
    /// </summary>
    private const string GoodDoc = """{"com.twirlix.game":{"Twirlix":{"banner":"b-1","intersititial":"i-2","reward":"r-3","full":"f-4","start":"s-5"}}}""";
    private const string FallbackDoc = """{"com.twirlix.game":{"Twirlix":{"banner":"B","intersititial":"I","reward":"R","full":"F","start":"S"}}}""";
    private const string Init1 = "\u201Cinit1 finish\u201C";
    private const string Init2 = "\u201Cinit2 finish\u201C";
    private const string Init3 = "\u201Cinit3 finish\u201C";

    /// <summary>
    /// The tuple is status, body and delay in milliseconds. xUnit makes a new test object for each
    /// case, so the request count starts at zero each time.
    /// </summary>
    private readonly LocalHttpServer _fallback = new(new Dictionary<string, (int, string, int)> { [Path] = (200, FallbackDoc, 0) });
    private readonly List<LocalHttpServer> _servers = [];

    public void Dispose()
    {
        _fallback.Dispose();
        foreach (var s in _servers)
        {
            s.Dispose();
        }
    }

    private LocalHttpServer Serve(int status, string body, int delayMs = 0)
    {
        var server = new LocalHttpServer(new Dictionary<string, (int, string, int)> { [Path] = (status, body, delayMs) });
        _servers.Add(server);
        return server;
    }

    private static string ClosedPortUrl() => $"http://127.0.0.1:{LocalHttpServer.FreePort()}{Path}";

    private sealed class AdRig
    {
        public AdRig(string primary, string fallback, bool withReceiver = true)
        {
            var scene = Rig.Engine.Scene;
            if (withReceiver)
            {
                Receiver = scene.CreateObject<AdReceiver>("Canvas");
            }
            else
            {
                // A canvas with nothing on it that takes "SetId"; the receiver sits on another object and must get nothing.
                scene.CreateObject("Canvas");
                Receiver = scene.CreateObject<AdReceiver>("Elsewhere");
            }

            Manage = scene.CreateObject<ADManage>("ADManage");
            Download = scene.CreateObject<HttpGetJson>("HttpGetJson");
            Download.Endpoints = new AdEndpoints(primary, fallback);
            Rig.Frames(1);
        }

        public ComponentRig Rig { get; } = new();

        public AdReceiver Receiver { get; }

        public ADManage Manage { get; }

        public HttpGetJson Download { get; }

        /// <summary>
        /// Null both when no reader exists yet and when the reader holds no text.
        /// </summary>
        public string? JsonTxt => SingleInstance.Stored<ReadJsonSetId>(Rig.Engine.Scene)?.jsonTxt;

        /// <summary>The text the download stored, seen between frames before the sequence let go of it.</summary>
        public string? StoredText { get; private set; }

        public Sequence RunInit()
        {
            var init = Manage.StartSequence(Manage.Init(), nameof(ADManage.Init));
            // FramesUntil checks this before the first frame and after each one. The ??= keeps the
            // first text seen when a later check finds null again, and an empty body is kept too,
            // since it is not null.
            Rig.FramesUntil(() =>
            {
                StoredText ??= JsonTxt;
                return init.IsDone;
            });
            return init;
        }
    }

    [Fact]
    public void A_good_primary_answer_is_one_request_and_delivers_the_ids_to_the_canvas()
    {
        var primary = Serve(200, GoodDoc);
        var ads = new AdRig(primary.Url(Path), _fallback.Url(Path));

        ads.RunInit();

        Assert.Empty(ads.Rig.Log.Errors);
        Assert.Equal([Init1, Init2, Init3], ads.Rig.Log.Infos.Where(l => l.Contains("finish", StringComparison.Ordinal)));
        Assert.Equal(1, primary.RequestCount);
        Assert.Equal(0, _fallback.RequestCount);
        Assert.Equal(primary.Url(Path), ads.Download.address);
        Assert.Equal(GoodDoc, ads.StoredText);
        Assert.Null(ads.JsonTxt);
        Assert.Same(ads.Download, ads.Manage.httpGetJsonIns);
        Assert.Same(SingleInstance.Stored<ReadJsonSetId>(ads.Rig.Engine.Scene), ads.Manage.readJsonSetIdIns);
        Assert.Equal(1, ads.Receiver.ReceivedCount);
        var ids = ads.Receiver.Received!;
        Assert.Equal(("b-1", "i-2", "r-3", "f-4", "s-5"), (ids.banner, ids.intersititial, ids.reward, ids.full, ids.start));
        Assert.Contains(ads.Rig.Log.Infos, l => l.Contains("b-1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(404, "{\"error\":\"no such file\"}", "HTTP/1.1 404 Not Found")]
    [InlineData(500, "stack trace here", "HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_logs_two_lines_and_switches_to_the_fallback_for_good(int status, string body, string statusLine)
    {
        var primary = Serve(status, body);
        var ads = new AdRig(primary.Url(Path), _fallback.Url(Path));

        ads.RunInit();

        Assert.Equal([statusLine + "\n" + body], ads.Rig.Log.Errors);
        Assert.Single(ads.Rig.Log.Infos, HttpGetJson.RetryLine);
        // The check before this uses the constant on both sides and would pass with any text, so
        // the wording is pinned here.
        Assert.Equal("'=====================超时这里换个网址重新请求======================='", HttpGetJson.RetryLine);
        Assert.Equal(_fallback.Url(Path), ads.Download.address);
        Assert.Equal(FallbackDoc, ads.StoredText);
        Assert.Equal("B", ads.Receiver.Received!.banner);
        Assert.Equal((1, 1), (primary.RequestCount, _fallback.RequestCount));

        // The next download goes straight to the fallback.
        var again = ads.Download.StartSequence(ads.Download.HttpGetJsonFun());
        ads.Rig.FramesUntil(() => again.IsDone);
        Assert.Equal((1, 2), (primary.RequestCount, _fallback.RequestCount));
    }

    [Fact]
    public void A_closed_primary_port_is_a_network_error_with_an_empty_body_part()
    {
        var ads = new AdRig(ClosedPortUrl(), _fallback.Url(Path));

        ads.RunInit();

        // The error has the same form as for a bad status: message, line break, body. Without an
        // answer the body is empty, so the line ends in the break, and a length over 1 proves that
        // a message stands before it.
        string error = Assert.Single(ads.Rig.Log.Errors);
        Assert.EndsWith("\n", error, StringComparison.Ordinal);
        Assert.True(error.Length > 1);
        Assert.Equal(_fallback.Url(Path), ads.Download.address);
        Assert.Equal(FallbackDoc, ads.StoredText);
        Assert.Contains(Init3, ads.Rig.Log.Infos);
    }

    [Fact]
    public void With_both_servers_failing_the_fallback_is_retried_without_end_and_nothing_is_stored()
    {
        var broken = Serve(503, "down");
        var ads = new AdRig(ClosedPortUrl(), broken.Url(Path));
        // Started by hand because RunInit waits for the end, which never comes here, and would
        // fail at the time limit.
        var init = ads.Manage.StartSequence(ads.Manage.Init(), nameof(ADManage.Init));

        ads.Rig.FramesUntil(() => broken.RequestCount >= 3);
        // Three fallback requests and the closed port make four errors. A request can be counted
        // before its failure is logged, so the errors need a wait of their own.
        ads.Rig.FramesUntil(() => ads.Rig.Log.Errors.Count() >= 4);

        Assert.False(init.IsDone);
        Assert.Null(ads.JsonTxt);
        Assert.Equal(broken.Url(Path), ads.Download.address);
        Assert.All(ads.Rig.Log.Errors.Skip(1), e => Assert.Equal("HTTP/1.1 503 Service Unavailable\ndown", e));
        Assert.Equal(ads.Rig.Log.Errors.Count(), ads.Rig.Log.Infos.Count(l => l == HttpGetJson.RetryLine));
        Assert.DoesNotContain(Init1, ads.Rig.Log.Infos);
        init.Stop();
    }

    [Fact]
    public void Frames_keep_running_while_a_slow_answer_is_awaited()
    {
        var slow = Serve(200, GoodDoc, delayMs: 1500);
        var ads = new AdRig(slow.Url(Path), _fallback.Url(Path));
        var init = ads.Manage.StartSequence(ads.Manage.Init(), nameof(ADManage.Init));

        // Each pass sleeps about a millisecond, so a download in the background leaves time for
        // many frames in 1.5 s. If it blocked the frame, the wait would end after very few, which
        // the limit of 10 catches.
        int framesWhileWaiting = ads.Rig.FramesUntil(() => ads.JsonTxt is not null);
        ads.Rig.FramesUntil(() => init.IsDone);

        Assert.True(framesWhileWaiting > 10, $"only {framesWhileWaiting} frames ran during the download");
        Assert.Empty(ads.Rig.Log.Errors);
        Assert.Equal("b-1", ads.Receiver.Received!.banner);
    }

    /// <summary>
    /// All four bodies come with status 200. The first two have no bracket to start from, the third
    /// breaks off inside a string, and the fourth has one closing brace too many.
    /// </summary>
    [Theory]
    [InlineData("", "no JSON object or array")]
    [InlineData("<!DOCTYPE html><html><body>Welcome</body></html>", "no JSON object or array")]
    [InlineData("{\"com.twirlix.game\":{\"Twirlix\":{\"banner\":\"b", "malformed JSON")]
    [InlineData("{\"a\":1}}", "malformed JSON")]
    public void A_successful_answer_that_is_no_document_is_stored_then_ends_the_sequence_before_init2(string body, string error)
    {
        var primary = Serve(200, body);
        var ads = new AdRig(primary.Url(Path), _fallback.Url(Path));

        var init = ads.RunInit();

        Assert.True(init.Failed);
        // The text is still there because the sequence failed before the step that clears it. The
        // address also stays at the primary: an unusable document does not switch servers as a
        // failed download does.
        Assert.Equal(body, ads.JsonTxt);
        Assert.Equal(primary.Url(Path), ads.Download.address);
        Assert.Contains(error, Assert.Single(ads.Rig.Log.Errors), StringComparison.Ordinal);
        Assert.Equal([Init1], ads.Rig.Log.Infos.Where(l => l.Contains("finish", StringComparison.Ordinal)));
        Assert.Equal(0, ads.Receiver.ReceivedCount);
    }

    [Fact]
    public void Without_a_placed_component_the_download_creates_its_own_objects()
    {
        var primary = Serve(200, GoodDoc);
        var rig = new ComponentRig();
        rig.Engine.Scene.CreateObject<AdReceiver>("Canvas");
        var manage = rig.Engine.Scene.CreateObject<ADManage>("ADManage");
        rig.Frames(1);

        // A component made on demand starts at the primary server of its settings.
        var made = HttpGetJson.Instance(rig.Engine.Scene);
        Assert.Equal("HttpGetJson", made.GameObject.Name);
        Assert.Same(made, HttpGetJson.Instance(rig.Engine.Scene));
        made.Endpoints = new AdEndpoints(primary.Url(Path), _fallback.Url(Path));

        var init = manage.StartSequence(manage.Init());
        string? stored = null;
        rig.FramesUntil(() =>
        {
            stored ??= SingleInstance.Stored<ReadJsonSetId>(rig.Engine.Scene)?.jsonTxt;
            return init.IsDone;
        });

        Assert.Equal("ReadJsonSetId", SingleInstance.Stored<ReadJsonSetId>(rig.Engine.Scene)!.GameObject.Name);
        // Only the component made above points at the test server, so this text proves that Init
        // used it.
        Assert.Equal(GoodDoc, stored);
    }

    /// <summary>
    /// The pause is 2 to the power of failures - 1, cut at 300 s: 3 failures give 4 s, 9 give 256
    /// s, and 10 would give 512 s and so get 300. No failure means no pause, and int.MaxValue
    /// checks that a huge count still ends at the limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    [InlineData(9, 256f)]
    [InlineData(10, 300f)]
    [InlineData(11, 300f)]
    [InlineData(1000, 300f)]
    [InlineData(int.MaxValue, 300f)]
    public void Retries_back_off_from_one_second_doubling_to_five_minutes(int failures, float pause)
    {
        var rig = new ComponentRig();
        var download = rig.Engine.Scene.CreateObject<HttpGetJson>("HttpGetJson");

        Assert.Equal(pause, download.RetryPauseSeconds(failures));
    }

    [Fact]
    public void Failed_attempts_wait_longer_each_time_and_all_retries_go_to_the_fallback()
    {
        var broken = Serve(503, "down");
        var primary = Serve(503, "primary down");
        var ads = new AdRig(primary.Url(Path), broken.Url(Path));
        var init = ads.Manage.StartSequence(ads.Manage.Init(), nameof(ADManage.Init));

        // Engine time at which each request was first seen at the fallback, and when the primary's failure was logged.
        var arrivals = new List<double>();
        double primaryFailed = double.NaN;
        // Four arrivals take at least 1 + 2 + 4 + 8 = 15 s of engine time, about 900 frames, and
        // must fit in the 20 s of real time that FramesUntil allows. A fifth would add 16 s, or
        // 960 frames more.
        ads.Rig.FramesUntil(() =>
        {
            if (double.IsNaN(primaryFailed) && ads.Rig.Log.Errors.Any())
            {
                primaryFailed = ads.Rig.Engine.Time;
            }

            if (broken.RequestCount > arrivals.Count)
            {
                arrivals.Add(ads.Rig.Engine.Time);
            }

            return arrivals.Count >= 4;
        });
        init.Stop();

        // Each gap is at least its pause (less one frame of polling): 1 s, then 2, 4, 8.
        const double frame = 1.0 / 60;
        // Only lower bounds are checked, because frames go on while a request travels, which can
        // add engine time to a gap.
        Assert.True(arrivals[0] - primaryFailed >= 1 - frame, $"first retry after {arrivals[0] - primaryFailed:F2} s");
        for (int k = 1; k < arrivals.Count; k++)
        {
            // For k = 1 this is the gap between the first and second fallback requests, after two
            // failures in all, so 2 s, as RetryPauseSeconds(2) gives.
            double expected = Math.Pow(2, k);
            Assert.True(arrivals[k] - arrivals[k - 1] >= expected - frame, $"retry {k + 1} after {arrivals[k] - arrivals[k - 1]:F2} s, expected {expected} s");
        }

        Assert.Equal(1, primary.RequestCount);
    }

    [Fact]
    public void A_document_over_the_size_limit_fails_and_the_fallback_serves_the_ids()
    {
        // Blanks after a JSON document are allowed, so only the size can make this answer fail: it
        // is 200 bytes longer than GoodDoc, 100 over the limit set below. FallbackDoc is shorter
        // than GoodDoc and passes the same limit.
        var primary = Serve(200, GoodDoc + new string(' ', 200));
        var ads = new AdRig(primary.Url(Path), _fallback.Url(Path));
        ads.Download.maxBodyBytes = GoodDoc.Length + 100;

        ads.RunInit();

        string error = Assert.Single(ads.Rig.Log.Errors);
        Assert.StartsWith("Response body too large", error, StringComparison.Ordinal);
        Assert.EndsWith("\n", error, StringComparison.Ordinal);
        Assert.Equal((1, 1), (primary.RequestCount, _fallback.RequestCount));
        Assert.Equal("B", ads.Receiver.Received!.banner);
    }

    [Fact]
    public void A_long_error_page_is_logged_cut_with_its_length()
    {
        string page = "<html>" + new string('x', 5000) + "</html>";
        var primary = Serve(404, page);
        var ads = new AdRig(primary.Url(Path), _fallback.Url(Path));

        ads.RunInit();

        string error = Assert.Single(ads.Rig.Log.Errors);
        // The page has 6 + 5000 + 7 = 5013 characters. The log keeps the first 300, which are the
        // opening tag and 294 times x, and then gives the full length.
        Assert.Equal("HTTP/1.1 404 Not Found\n" + page[..300] + $"… ({page.Length} characters in all)", error);
        Assert.Equal("B", ads.Receiver.Received!.banner);
    }

    [Fact]
    public void Through_Init_a_canvas_without_a_receiver_is_reported_and_the_sequence_goes_on()
    {
        var primary = Serve(200, GoodDoc);
        var ads = new AdRig(primary.Url(Path), _fallback.Url(Path), withReceiver: false);

        var init = ads.RunInit();

        Assert.False(init.Failed);
        string error = Assert.Single(ads.Rig.Log.Errors);
        Assert.Contains("SetId", error, StringComparison.Ordinal);
        Assert.Contains("Canvas", error, StringComparison.Ordinal);
        Assert.Equal([Init1, Init2, Init3], ads.Rig.Log.Infos.Where(l => l.Contains("finish", StringComparison.Ordinal)));
        Assert.Equal(0, ads.Receiver.ReceivedCount);
    }

    /// <summary>
    /// These documents are valid JSON with a string, number or null where an object must be, so the
    /// download succeeds and the lookup after it fails. A missing key behaves differently:
    /// ReadJsonSetIdTests shows that it sends empty ids.
    /// </summary>
    [Theory]
    [InlineData("""{"com.twirlix.game":"not an object"}""")]
    [InlineData("""{"com.twirlix.game":12345}""")]
    [InlineData("""{"com.twirlix.game":null}""")]
    [InlineData("""{"com.twirlix.game":{"Twirlix":"b-1"}}""")]
    public void Through_Init_an_app_id_that_maps_to_no_object_ends_the_sequence_after_init1_and_sends_nothing(string document)
    {
        var primary = Serve(200, document);
        var ads = new AdRig(primary.Url(Path), _fallback.Url(Path));

        var init = ads.RunInit();

        Assert.True(init.Failed);
        Assert.Single(ads.Rig.Log.Errors);
        Assert.Equal([Init1], ads.Rig.Log.Infos.Where(l => l.Contains("finish", StringComparison.Ordinal)));
        Assert.Equal(0, ads.Receiver.ReceivedCount);
        Assert.Equal(document, ads.JsonTxt);
    }
}
