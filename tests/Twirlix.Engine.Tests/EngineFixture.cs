using System.Numerics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests;

/// <summary>
/// A headless engine with a memory log, ticked at a fixed 1/60 s. Probes write their hooks to the log as
/// info lines, so <see cref="Events"/> reads as the frame's journal and <see cref="Errors"/> as its failures.
/// </summary>
internal sealed class EngineFixture
{
    public const float Step = 1f / 60f;

    public EngineFixture()
    {
        Engine = new GameEngine(new EngineServices
        {
            Log = Log,
            Preferences = new MemoryPreferenceStore(Log),
            Clock = new ManualClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc)),
        });
    }

    public MemoryLog Log { get; } = new();

    public GameEngine Engine { get; }

    public SceneGraph Scene => Engine.Scene;

    public string[] Events => [.. Log.Infos];

    public string[] Errors => [.. Log.Errors];

    public void Tick(int frames = 1, float deltaSeconds = Step)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(deltaSeconds);
        }
    }

    /// <summary>Runs one frame and returns the lines it logged.</summary>
    public string[] Frame(float deltaSeconds = Step)
    {
        Log.Clear();
        Engine.Tick(deltaSeconds);
        return Events;
    }

    public Probe Probe(string name, GameObject? parent = null) => Scene.CreateObject<Probe>(name, parent);

    /// <summary>A clickable square: an image with a button, centred at <paramref name="center"/>.</summary>
    public Button Button(string name, Vector2 center, float size = 100f, GameObject? parent = null)
    {
        var image = AddImage(name, center, size, parent);
        var button = image.GameObject.AddComponent<Button>();
        button.AddListener(() => Log.Info($"{name}.click"));
        return button;
    }

    public Image AddImage(string name, Vector2 center, float size = 100f, GameObject? parent = null)
    {
        var image = Scene.CreateObject<Image>(name, parent);
        image.Transform.Position = new Vector3(center, 0f);
        image.Rect.Size = new Vector2(size, size);
        return image;
    }

    public void Tap(Vector2 at)
    {
        Engine.Pointer.Press(at);
        Engine.Pointer.Release(at);
    }
}
