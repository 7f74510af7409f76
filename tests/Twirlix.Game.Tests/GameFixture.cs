using System.Numerics;
using Twirlix.Engine;
using Twirlix.Engine.App;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Scene;

namespace Twirlix.Game.Tests;

/// <summary>The real scene, headless, stepped at 60 frames per second with fakes for the outside world.</summary>
public sealed class GameFixture
{
    public const float FrameSeconds = 1f / 60f;

    public GameFixture(IPreferenceStore? store = null)
    {
        Log = new MemoryLog();
        Store = store ?? new MemoryPreferenceStore(Log);
        Clock = new ManualClock(new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc));
        Random = new ScriptedRandom();
        Audio = new RecordingAudioBackend();
        Urls = new RecordingUrlOpener();
        Engine = new GameEngine(new EngineServices
        {
            Log = Log,
            Preferences = Store,
            Clock = Clock,
            Random = Random,
            Audio = Audio,
            UrlOpener = Urls,
        });
        Scene = GameScene.Build(Engine);
        Tick();
    }

    public MemoryLog Log { get; }

    public IPreferenceStore Store { get; }

    public ManualClock Clock { get; }

    public ScriptedRandom Random { get; }

    public RecordingAudioBackend Audio { get; }

    public RecordingUrlOpener Urls { get; }

    public GameEngine Engine { get; }

    public GameScene Scene { get; }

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
            Engine.Tick(FrameSeconds);
        }
    }

    public void TickSeconds(float seconds) => Tick((int)MathF.Ceiling(seconds / FrameSeconds));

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
        Scene.Spinner.totalRotation = (spins * 360f) + 10f;
        Tick(2);
        SpinnerControl.swipesLeft = 0;
        Tick();
    }

    /// <summary>Every text element of the scene, shown or not.</summary>
    public IEnumerable<Text> AllTexts() => Engine.Scene.Roots.SelectMany(Walk).SelectMany(o => o.Components.OfType<Text>());

    private static IEnumerable<GameObject> Walk(GameObject obj) => new[] { obj }.Concat(obj.Children.SelectMany(Walk));
}
