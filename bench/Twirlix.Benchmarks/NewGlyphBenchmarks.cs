using BenchmarkDotNet.Attributes;
using Twirlix.Desktop.Fonts;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Scene;

namespace Twirlix.Benchmarks;

/// <summary>
/// A frame whose spins text shows a number not shown before, laid out through the window's glyph atlas with its
/// glyphs rasterized afresh: outline decoding, rasterizing and the atlas upload (into a texture that keeps
/// nothing). The allocated bytes column is the figure to watch: once glyphs of the size were drawn, such a frame
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class NewGlyphBenchmarks
{
    private const float Step = 1f / 60f;
    private GameEngine _engine = null!;
    private GameScene _scene = null!;
    private GlyphAtlas _atlas = null!;
    private FontFace[] _faces = [];
    private int _number = 1000;

    [GlobalSetup]
    public void Setup()
    {
        string fonts = FontDirectory();
        _faces = [FontFace.Load(Path.Combine(fonts, "twirlix-cjk.ttf")), FontFace.Load(Path.Combine(fonts, "twirlix-fallback.ttf"))];
        _atlas = new GlyphAtlas(new DiscardingTexture(), _faces);
        _engine = new GameEngine(new EngineServices
        {
            Log = new MemoryLog(),
            Preferences = new MemoryPreferenceStore(),
            Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
            TextLayout = new AtlasTextLayout(_atlas),
        });
        _scene = GameScene.Build(_engine);
        for (int i = 0; i < 120; i++)
        {
            NewNumber();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _atlas.Dispose();
        foreach (var face in _faces)
        {
            face.Dispose();
        }
    }

    /// <summary>The engine's tick, then the spins text set to a new number and its glyphs rasterized anew for its mesh.</summary>
    [Benchmark]
    public int NewNumber()
    {
        _engine.Tick(Step);
        _atlas.StartOver();
        var spins = _scene.TM.SpinsText;
        spins.SetNumber(_number++, "转");
        return spins.GetMesh(_engine.TextLayout).Count;
    }

    internal static string FontDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string fonts = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(fonts, "twirlix-cjk.ttf")))
            {
                return fonts;
            }
        }

        throw new DirectoryNotFoundException("assets/fonts not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A texture that takes the glyph cells and keeps none: the GPU upload is not what is measured.</summary>
    private sealed class DiscardingTexture : IAtlasTexture
    {
        public void Resize(int size)
        {
        }

        public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
        {
        }

        public void Dispose()
        {
        }
    }
}
