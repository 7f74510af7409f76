using System.Numerics;
using Twirlix.Desktop.Fonts;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene;
using Twirlix.Game.Scene.Panels;
using Twirlix.Tests.Shared;

namespace Twirlix.Desktop.Tests.Layout;

/// <summary>
/// The cards laid out with the bundled fonts at the numbers play reaches: every text's glyphs stay clear of the
/// other texts and badges on its card, in every number form.
/// </summary>
public sealed class CardNumbersLayoutTests : IDisposable
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private readonly FontFace _cjk = FontFace.Load(Path.Combine(Fonts, "twirlix-cjk.ttf"));
    private readonly FontFace _fallback = FontFace.Load(Path.Combine(Fonts, "twirlix-fallback.ttf"));

    private readonly List<string> _folders = [];

    public void Dispose()
    {
        _cjk.Dispose();
        _fallback.Dispose();
        foreach (string folder in _folders.Where(Directory.Exists))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Stages from the pacing simulator (both model players): the first run, ten hours, and the most any figure
    /// reached in 200 hours, and beyond that the limits themselves.
    /// </summary>
    public static TheoryData<string, NumberForm> Stages()
    {
        var data = new TheoryData<string, NumberForm>();
        foreach (string stage in new[] { "first run", "10 h", "200 h", "limits" })
        {
            foreach (NumberForm form in NumberForms.All)
            {
                data.Add(stage, form);
            }
        }

        return data;
    }

    private static (int Coins, int Multiplier, int Spins, int Best, int Speed, int Grease, int Restless, int Away) Values(string stage) => stage switch
    {
        "first run" => (0, 0, 37, 37, 1, 1, 1, 0),
        "10 h" => (1_884_097, 7, 2_007, 2_500, 72, 153, 52, 661_440),
        "200 h" => (370_071_639, 11, 20_317, 25_000, 425, 1_785, 267, 17_173_440),
        _ => (int.MaxValue, 27, 999_999, int.MaxValue, Upgrades.Speed.HighestLevel, Upgrades.Grease.HighestLevel, Upgrades.Restless.HighestLevel, 100_000_000),
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void No_text_on_a_card_crowds_another_at_the_numbers_play_reaches(string stage, NumberForm form)
    {
        var (engine, _, layout) = Shown(Values(stage), scene => scene.Words.UseNumbers(form));

        var problems = new List<string>();
        foreach (string card in new[] { "GameOverPanel", "EarningPanel", "Hud" }.Concat(Upgrades.All.Select(u => char.ToUpperInvariant(u.Tab.Key[0]) + u.Tab.Key[1..] + "Page")))
        {
            var root = engine.Scene.ObjectsInOrder.First(o => o.Name == card);
            var texts = Under(root).Select(o => o.GetComponent<Text>()).OfType<Text>().Where(t => t.Value.Length > 0).ToList();
            var drawn = texts.Select(t => (Text: t, Box: Glyphs(layout, t))).Where(d => d.Box is not null).Select(d => (d.Text, Box: d.Box!.Value)).ToList();
            for (int a = 0; a < drawn.Count; a++)
            {
                for (int b = a + 1; b < drawn.Count; b++)
                {
                    if (Overlap(drawn[a].Box, drawn[b].Box))
                    {
                        problems.Add($"{card}: \"{drawn[a].Text.Value}\" {drawn[a].Box} overlaps \"{drawn[b].Text.Value}\" {drawn[b].Box}");
                    }
                }

                // A number on a button or badge stays on it.
                var holder = drawn[a].Text.GameObject.Parent;
                if (holder?.GetComponent<Button>() is not null || holder?.Name.EndsWith("Badge", StringComparison.Ordinal) == true)
                {
                    var face = Box(holder!);
                    if (!Inside(drawn[a].Box, face))
                    {
                        problems.Add($"{card}: \"{drawn[a].Text.Value}\" {drawn[a].Box} runs off {holder!.Name} {face}");
                    }
                }
            }
        }

        Assert.Empty(problems);
    }

    public static TheoryData<string, string> StagesInEveryLanguage()
    {
        var data = new TheoryData<string, string>();
        foreach (string stage in new[] { "first run", "10 h", "200 h", "limits" })
        {
            foreach (var language in Languages.All)
            {
                data.Add(stage, language.Code);
            }
        }

        return data;
    }

    /// <summary>
    /// The game-over, offline and import cards and the upgrade pages, in each language: no line runs out of its own
    /// box, and none leaves its card. The import card shows a dropped save of the stage, at the limits one whose every
    /// value had to be brought back, so its longest line is there too.
    /// </summary>
    [Theory]
    [MemberData(nameof(StagesInEveryLanguage))]
    public void Every_line_on_a_card_stays_inside_its_box_in_every_language(string stage, string language)
    {
        var v = Values(stage);
        var (engine, scene, layout) = Shown(v, built => built.Words.Use(Languages.Find(language)!));
        scene.Import.Transfer.Offer(DroppedSave(stage, v));

        var problems = new List<string>();
        foreach (string card in new[] { "GameOverPanel", "EarningPanel", "ImportPanel" }.Concat(Upgrades.All.Select(u => char.ToUpperInvariant(u.Tab.Key[0]) + u.Tab.Key[1..] + "Page")))
        {
            var root = engine.Scene.ObjectsInOrder.First(o => o.Name == card);
            var face = root.Children.FirstOrDefault(c => c.Name == "Card") is { } popupCard ? Box(popupCard) : ((float L, float B, float R, float T)?)null;
            foreach (var text in Under(root).Select(o => o.GetComponent<Text>()).OfType<Text>().Where(t => t.Value.Length > 0))
            {
                if (Glyphs(layout, text) is not { } glyphs)
                {
                    continue;
                }

                // A glyph's ink may overhang its advance by a few units at either end of a line; a line too long overruns by far more.
                var own = Box(text.GameObject);
                if (glyphs.L < own.L - 4f || glyphs.R > own.R + 4f)
                {
                    problems.Add($"{card}: \"{text.Value}\" {glyphs} runs out of its box {own}");
                }

                if (face is { } f && !Inside(glyphs, f))
                {
                    problems.Add($"{card}: \"{text.Value}\" {glyphs} leaves the card {f}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The scene with the bundled fonts on a save of <paramref name="v"/>, set up by <paramref name="choose"/> before its
    /// first frame, showing a run of v's spins ended and a night away offered.
    /// </summary>
    private (GameEngine Engine, GameScene Scene, AtlasTextLayout Layout) Shown((int Coins, int Multiplier, int Spins, int Best, int Speed, int Grease, int Restless, int Away) v, Action<GameScene> choose)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("COINS", v.Coins);
        store.SetInt("MULTIPLIER", v.Multiplier);
        store.SetInt("BESTSPINAMOUNT", v.Best);
        store.SetInt("SPEEDLEVEL", v.Speed);
        store.SetInt("GREASELEVEL", v.Grease);
        store.SetInt("RESTLESSLEVEL", v.Restless);
        var atlas = new GlyphAtlas(new NoTexture(), _cjk, _fallback);
        var layout = new AtlasTextLayout(atlas);
        var engine = new GameEngine(new EngineServices
        {
            Log = new MemoryLog(),
            Preferences = store,
            Clock = new ManualClock(new DateTime(2026, 1, 5, 8, 0, 0, DateTimeKind.Utc)),
            TextLayout = layout,
        });
        var scene = GameScene.Build(engine, art: SharedArt.Library);
        choose(scene);
        engine.Tick(1f / 60f);

        // The run's curve is labelled with the fastest the stage's speed level can turn the spinner.
        scene.Record.Swiped();
        scene.Stage.Control.angularVelocity = (int)SpinnerStage.Limits.TopSpeed(UpgradeManager.Triangular(v.Speed).Multiplier) / 5;
        scene.Record.RunEnded(v.Spins, v.Multiplier, v.Multiplier, 0, 0);
        scene.Stage.Control.angularVelocity = 0;
        scene.Stage.Control.spinCounter = v.Spins;
        scene.TM.UpdateGameoverTexts();
        scene.TM.UpdateGameTexts();
        scene.TM.UpdateOfflinePanelTexts(v.Away);
        foreach (var upgrade in Upgrades.All)
        {
            scene.TM.UpdateUpgradeTexts(upgrade);
        }

        return (engine, scene, layout);
    }

    /// <summary>A save of the stage's values as the export writes it; at the limits, values no play can make.</summary>
    private string DroppedSave(string stage, (int Coins, int Multiplier, int Spins, int Best, int Speed, int Grease, int Restless, int Away) v)
    {
        string folder = Path.Combine(Path.GetTempPath(), "twirlix-tests", Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        using var home = SqlitePreferenceStore.Open(folder, new MemoryLog());
        bool beyond = stage == "limits";
        home.SetInt("COINS", beyond ? -1 : v.Coins);
        home.SetInt("MULTIPLIER", beyond ? 99 : v.Multiplier);
        home.SetInt("BESTSPINAMOUNT", beyond ? -1 : v.Best);
        home.SetInt("SPEEDLEVEL", beyond ? int.MaxValue : v.Speed);
        home.SetInt("GREASELEVEL", beyond ? int.MaxValue : v.Grease);
        home.SetInt("RESTLESSLEVEL", beyond ? int.MaxValue : v.Restless);
        home.SetString("EXITDATETIME", beyond ? "not a time" : ExitTimeText.Format(new DateTime(2026, 1, 4, 22, 0, 0, DateTimeKind.Local), TimeSpan.Zero));
        for (int spinner = 1; spinner < 12; spinner++)
        {
            home.SetInt("SPINNERUNLOCKED" + spinner.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        }

        return home.Export();
    }

    private static IEnumerable<GameObject> Under(GameObject root) => new[] { root }.Concat(root.Children.Where(c => c.ActiveSelf).SelectMany(Under));

    /// <summary>The canvas box the text's glyphs cover, or null for a text that draws nothing.</summary>
    private static (float L, float B, float R, float T)? Glyphs(AtlasTextLayout layout, Text text)
    {
        var vertices = new List<UIVertex>();
        layout.Layout(text, text.Rect, vertices);
        if (vertices.Count == 0)
        {
            return null;
        }

        var points = vertices.Select(v => text.Transform.TransformPoint(v.Position)).ToList();
        return (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
    }

    private static (float L, float B, float R, float T) Box(GameObject obj)
    {
        var rect = obj.GetComponent<RectPlacement>()!;
        var lo = obj.Transform.TransformPoint(new Vector3(rect.Min, 0f));
        var hi = obj.Transform.TransformPoint(new Vector3(rect.Max, 0f));
        return (lo.X, lo.Y, hi.X, hi.Y);
    }

    private static bool Overlap((float L, float B, float R, float T) a, (float L, float B, float R, float T) b) =>
        a.L < b.R && b.L < a.R && a.B < b.T && b.B < a.T;

    private static bool Inside((float L, float B, float R, float T) inner, (float L, float B, float R, float T) outer) =>
        inner.L >= outer.L - 0.5f && inner.R <= outer.R + 0.5f && inner.B >= outer.B - 0.5f && inner.T <= outer.T + 0.5f;

    private sealed class NoTexture : IAtlasTexture
    {
        public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
        {
        }

        public void Resize(int size)
        {
        }

        public void Dispose()
        {
        }
    }
}
