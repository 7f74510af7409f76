using Twirlix.Tests.Shared;
namespace Twirlix.Desktop.Tests;

/// <summary>The built game with --ads, against servers on this machine.</summary>
public sealed class AdsOptionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public AdsOptionTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void Ads_downloads_from_the_fallback_when_the_primary_is_down_and_hands_the_ids_over()
    {
        const string doc = """{"com.twirlix.game":{"Twirlix":{"banner":"ban-1","intersititial":"int-2","reward":"rew-3","full":"ful-4","start":"sta-5"}}}""";
        using var fallback = new LocalHttpServer(new Dictionary<string, (int, string, int)> { ["/ad/ad.json"] = (200, doc, 0) });
        string closed = $"http://127.0.0.1:{LocalHttpServer.FreePort()}/ad/ad.json";

        // One failure, the 1 s pause before the retry, the retry, and the ids handed over: the game runs until it says so.
        using (var game = RunningGame.Start("--ads", "--data-dir", _folder, "--ad-primary", closed, "--ad-fallback", fallback.Url("/ad/ad.json")))
        {
            game.WaitForLogText("\u201Cinit3 finish\u201C");
            game.Signal("TERM");
            var (exit, stderr) = game.WaitForExit();
            Assert.True(exit == 143, $"exit {exit}\n{stderr}");
        }

        string log = File.ReadAllText(Path.Combine(_folder, "twirlix.log"));
        Assert.Contains("超时这里换个网址重新请求", log, StringComparison.Ordinal);
        Assert.Contains("banner=ban-1 intersititial=int-2 reward=rew-3 full=ful-4 start=sta-5", log, StringComparison.Ordinal);
        Assert.Contains("\u201Cinit3 finish\u201C", log, StringComparison.Ordinal);
        Assert.Equal(1, fallback.RequestCount);
    }

    [SkippableFact]
    public void Without_ads_nothing_is_requested()
    {
        using var server = new LocalHttpServer(new Dictionary<string, (int, string, int)> { ["/ad/ad.json"] = (200, "{}", 0) });

        // With --ads the request goes out as the scene starts; 90 frames are well past that.
        var run = DesktopProcess.RunWithWindow("--frames", "90", "--data-dir", _folder, "--ad-primary", server.Url("/ad/ad.json"), "--ad-fallback", server.Url("/ad/ad.json"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Equal(0, server.RequestCount);
    }
}
