using System.Numerics;
using Twirlix.Engine;
using Twirlix.Engine.App;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests;

/// <summary>
/// The real scene, headless, stepped at 60 frames per second with fakes for the outside world. An error line
/// that the test did not declare with <see cref="ExpectErrors"/> (or at construction) fails the test where it is
/// written, naming the line: a scene test never passes over an error it did not ask for.
/// </summary>
public sealed class GameFixture
{
    public const float FrameSeconds = 1f / 60f;

    private readonly List<string> _expectedErrors = [];
    private readonly List<string> _unexpectedErrors = [];

    public GameFixture(IPreferenceStore? store = null, params string[] expectedErrors)
        : this(new FixtureWorld(), store, expectedErrors)
    {
    }

    /// <summary>A fixture whose clipboard, screen read-back and data folder are those of <paramref name="world"/>.</summary>
    public GameFixture(FixtureWorld world, IPreferenceStore? store = null, params string[] expectedErrors)
        : this(world, store, null, expectedErrors)
    {
    }

    /// <summary>
    /// A fixture launched as with <c>--lang</c> <paramref name="language"/>, over the saved choice, selling
    /// <paramref name="upgrades"/> in tab order (null for the game's own).
    /// </summary>
    public GameFixture(FixtureWorld world, IPreferenceStore? store, string? language, string[] expectedErrors, IReadOnlyList<Upgrade>? upgrades = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        _expectedErrors.AddRange(expectedErrors);
        Log = new MemoryLog();
        var log = new CompositeLog(Log, new Tripwire(this));
        Store = store ?? new MemoryPreferenceStore(log);
        Clock = new ManualClock(new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc));
        Random = new ScriptedRandom();
        Audio = new RecordingAudioBackend();
        Urls = new RecordingUrlOpener();
        Engine = new GameEngine(new EngineServices
        {
            Log = log,
            Preferences = Store,
            Clock = Clock,
            Random = Random,
            Audio = Audio,
            UrlOpener = Urls,
            HapticsBackend = new RecordingHapticsBackend(),
            Clipboard = world.Clipboard,
            ScreenCapture = world.Capture,
            App = new AppInfo { PersistentDataPath = world.DataFolder },
        });
        Scene = GameScene.Build(Engine, language, upgrades, SharedArt.Library);
        Tick();
    }

    public MemoryLog Log { get; }

    public FixtureWorld World { get; }

    /// <summary>The duration of each frame that <see cref="Tick"/> runs; 1/60 s unless a test runs another frame rate.</summary>
    public float StepSeconds { get; set; } = FrameSeconds;

    /// <summary>Error lines this test makes on purpose: each line containing one of the fragments is let through.</summary>
    public void ExpectErrors(params string[] fragments) => _expectedErrors.AddRange(fragments);

    public IPreferenceStore Store { get; }

    public ManualClock Clock { get; }

    public ScriptedRandom Random { get; }

    public RecordingAudioBackend Audio { get; }

    public RecordingUrlOpener Urls { get; }

    public GameEngine Engine { get; }

    public GameScene Scene { get; }

    /// <summary>The state this launch plays on; the components below forward the rules' names to it.</summary>
    public PlayState Play => Scene.Play;

    public GameController Controller => Scene.Controller;

    public SpinnerControl Spinner => Scene.Stage.Control;

    public UpgradeManager UM => Scene.UM;

    public SpinnerShopManager SpinnerShop => Scene.Shop.Spinners.Manager;

    public RestlessEarningManager Restless => Scene.Restless;

    /// <summary>A fixture with a store holding these values, as a later launch finds them.</summary>
    public static GameFixture WithSaved(params (string Key, int Value)[] values)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        return new GameFixture(store);
    }

    /// <summary>A new launch on the same saved progress.</summary>
    public GameFixture Relaunch() => new(Store);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(StepSeconds);
            ThrowIfUnexpectedErrors();
        }
    }

    public void TickSeconds(float seconds) => Tick((int)MathF.Ceiling(seconds / StepSeconds));

    /// <summary>Steps until <paramref name="done"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool TickUntil(Func<bool> done, int maxFrames = 3600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Tick();
        }

        return done();
    }

    /// <summary>Press at <paramref name="from"/>, drag over <paramref name="moveFrames"/> frames, release at <paramref name="to"/>.</summary>
    public void Swipe(Vector2 from, Vector2 to, int moveFrames = 6)
    {
        Engine.Pointer.Press(from);
        Tick();
        for (int i = 1; i <= moveFrames; i++)
        {
            Engine.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)(moveFrames + 1)));
            Tick();
        }

        Engine.Pointer.Release(to);
        Tick();
    }

    /// <summary>A firm swipe across the spinner: 300 canvas units.</summary>
    public void FirmSwipe() => Swipe(new Vector2(120f, 560f), new Vector2(420f, 560f));

    public void Tap(Vector2 at) => Swipe(at, at, moveFrames: 0);

    /// <summary>Presses and releases on the control, through the pointer as a player would.</summary>
    public void Click(Component control) => Tap(new Vector2(control.Transform.Position.X, control.Transform.Position.Y));

    /// <summary>Ends a run of exactly <paramref name="spins"/> spins: the count settles, the swipes run out, the spinner rests.</summary>
    public void EndRunWith(int spins)
    {
        Scene.Stage.Control.totalRotation = (spins * 360f) + 10f;
        Tick(2);
        Spinner.swipesLeft = 0;
        Tick();
    }

    /// <summary>Every text element of the scene, shown or not.</summary>
    public IEnumerable<Text> AllTexts() => Engine.Scene.Roots.SelectMany(Walk).SelectMany(o => o.Components.OfType<Text>());

    /// <summary>Fails on an unexpected error line that something caught and swallowed after the tripwire fired.</summary>
    public void ThrowIfUnexpectedErrors()
    {
        if (_unexpectedErrors.Count > 0)
        {
            throw new UnexpectedErrorLineException(_unexpectedErrors[0]);
        }
    }

    private bool IsExpected(string line) => _expectedErrors.Exists(f => line.Contains(f, StringComparison.Ordinal));

    /// <summary>Every object of the scene, each root followed by what is below it.</summary>
    public IEnumerable<GameObject> AllObjects() => Engine.Scene.Roots.SelectMany(Walk);

    private static IEnumerable<GameObject> Walk(GameObject obj) => new[] { obj }.Concat(obj.Children.SelectMany(Walk));

    private sealed class Tripwire(GameFixture owner) : ILog
    {
        public void Info(string message)
        {
        }

        public void Error(string message)
        {
            if (!owner.IsExpected(message))
            {
                owner._unexpectedErrors.Add(message);
                throw new UnexpectedErrorLineException(message);
            }
        }
    }
}

/// <summary>An error line that the scene test did not say it expects.</summary>
public sealed class UnexpectedErrorLineException(string line) : Exception("unexpected error line: " + line);
