using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Game.Ads;
using Twirlix.Game.Scene;

// play: runs the full game scene headless in real time at 60 frames a second, with the ad start-up sequence against
// the given servers, and the real log file and store in DATA_DIR; prints the longest frame, peak memory and the log.
// flood: writes LINES long lines tagged TAG to the log file at PATH, as fast as it can (run two at once).
// parse: downloads URL once and times reading the ad document from it, as a frame would if it read it there.
const string usage = "Usage: Reliability play DATA_DIR SECONDS PRIMARY_URL FALLBACK_URL | flood PATH LINES TAG | parse URL";
if (args.Length == 2 && args[0] == "parse")
{
    using var client = new HttpClient();
    string text = await client.GetStringAsync(new Uri(args[1]));
    var times = new List<double>();
    for (int i = 0; i < 5; i++)
    {
        var watch = Stopwatch.StartNew();
        _ = AdDocument.Read(text, "com.twirlix.game", "Twirlix");
        times.Add(watch.Elapsed.TotalMilliseconds);
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"chars={text.Length} parse_ms_first={times[0]:F1} parse_ms_best={times.Min():F1}"));
    return 0;
}

if (args.Length == 4 && args[0] == "flood")
{
    using var flood = new FileLog(args[1], maxBytes: long.MaxValue);
    int count = int.Parse(args[2], CultureInfo.InvariantCulture);
    string filler = new('x', 1500);
    for (int i = 0; i < count; i++)
    {
        flood.Info($"{args[3]} {i} {filler} end");
    }

    return 0;
}

if (args.Length != 5 || args[0] != "play")
{
    Console.Error.WriteLine(usage);
    return 2;
}

args = args[1..];
string dataDir = Path.GetFullPath(args[0]);
double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
Directory.CreateDirectory(dataDir);
string logPath = Path.Combine(dataDir, "twirlix.log");

using var file = new FileLog(logPath);
var log = new CompositeLog(file);
var session = SessionLog.Start(log, dataDir);
using var store = SqlitePreferenceStore.Open(dataDir, log);
var engine = new GameEngine(new EngineServices { Log = log, Preferences = store });
var scene = GameScene.Build(engine);
scene.StartAds(new AdEndpoints(args[2], args[3]));

const double step = 1.0 / 60;
var wall = Stopwatch.StartNew();
var tick = new Stopwatch();
double firstMs = 0;
double longestMs = 0;
double longestAt = 0;
long frames = 0;
long slowFrames = 0;
while (wall.Elapsed.TotalSeconds < seconds)
{
    // A swipe now and then, so the game plays while the download runs.
    if (frames % 90 == 10)
    {
        engine.Pointer.Press(new Vector2(120f, 500f));
    }
    else if (frames % 90 == 20)
    {
        engine.Pointer.Release(new Vector2(420f, 620f));
    }

    tick.Restart();
    engine.Tick((float)step);
    double ms = tick.Elapsed.TotalMilliseconds;

    // The first frame compiles the scene's code; it is given apart from the others.
    if (frames == 0)
    {
        firstMs = ms;
    }
    else if (ms > longestMs)
    {
        longestMs = ms;
        longestAt = wall.Elapsed.TotalSeconds;
    }

    if (ms > 50)
    {
        slowFrames++;
    }

    frames++;
    double next = frames * step;
    double wait = next - wall.Elapsed.TotalSeconds;
    if (wait > 0)
    {
        Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}

engine.Quit();
session.End(0);
file.Dispose();

long peakKb = PeakRssKb();
long logBytes = Enumerable.Range(0, FileLog.KeptFiles).Select(g => FileLog.GenerationPath(logPath, g)).Where(File.Exists).Sum(p => new FileInfo(p).Length);
int logLines = Enumerable.Range(0, FileLog.KeptFiles).Select(g => FileLog.GenerationPath(logPath, g)).Where(File.Exists).Sum(p => File.ReadAllLines(p).Length);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frames={frames} wall_s={wall.Elapsed.TotalSeconds:F1} first_frame_ms={firstMs:F1} longest_later_frame_ms={longestMs:F2} at_s={longestAt:F1} frames_over_50ms={slowFrames} peak_rss_mb={peakKb / 1024.0:F1} log_kb={logBytes / 1024.0:F1} log_lines={logLines} ids={(AdReceiverIds(scene) ?? "none")}"));
return 0;

static long PeakRssKb()
{
    foreach (string line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
        {
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
    }

    return -1;
}

static string? AdReceiverIds(GameScene scene) =>
    scene.Engine.Scene.FindObjectOfType<AdReceiver>()?.Received?.ToString();
