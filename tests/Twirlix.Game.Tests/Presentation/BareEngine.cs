/*
 * Wraps a GameEngine whose log, audio and haptics are recorders, so a test can add single
 * components, tick them and read what they did. The property initialisers run before the
 * constructor body, so the recorders a test reads are the same ones the engine was given.
 */
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;

namespace Twirlix.Game.Tests.Presentation;

/// <summary>An engine with no scene built, for components that need no other part of the game; ticked at 1/60 s.</summary>
internal sealed class BareEngine
{
    public const float Step = 1f / 60f;

    public BareEngine()
    {
        Engine = new GameEngine(new EngineServices
        {
            Log = Log,
            Preferences = new MemoryPreferenceStore(Log),
            Audio = Audio,
            HapticsBackend = Haptics,
        });
    }

    public MemoryLog Log { get; } = new();

    public RecordingAudioBackend Audio { get; } = new();

    public RecordingHapticsBackend Haptics { get; } = new();

    public GameEngine Engine { get; }

    public SceneGraph Scene => Engine.Scene;

    public T Add<T>(string name = "Object")
        where T : Component, new() => Scene.CreateObject<T>(name);

    /// <summary>
    /// Runs whole frames of the fixed step, so 60 frames advance one second; zero or a negative
    /// count runs none.
    /// </summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(Step);
        }
    }
}
