using System.Numerics;
using Twirlix.Desktop.Host;
using Twirlix.Desktop.Rendering;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Tests.Host;

public class UiReportTests
{
    private readonly MemoryLog _log = new();
    private readonly GameEngine _engine;

    public UiReportTests()
    {
        _engine = HeadlessEngine.Create(_log);
    }

    // Only what a click would reach: not a button under a cover, not a greyed one, not one slid off the canvas.
    [Fact]
    public void The_controls_at_rest_are_listed_once_in_window_points_where_a_click_reaches_them()
    {
        Button("Ok", new Vector2(100f, 860f), 100f);
        Button("Greyed", new Vector2(300f, 860f), 100f).Interactable = false;
        Button("Covered", new Vector2(100f, 500f), 60f);
        Image("Cover", new Vector2(100f, 500f), 120f);
        Button("OffCanvas", new Vector2(270f, -200f), 100f);
        var report = new UiReport(_engine, _log);
        // A 1080 x 1920 window drawn at two pixels a point: the canvas fills its 540 x 960 points.
        var view = CanvasView.Fit(1080, 1920);

        for (int i = 0; i < 30; i++)
        {
            _engine.Tick(1f / 60f);
            report.AfterFrame(_engine, view, new Vector2(2f, 2f));
        }

        var lines = Controls();
        Assert.Single(lines);
        var controls = ReportedControls.Parse(lines[0])!;
        Assert.Equal((540, 960), (controls.Width, controls.Height));
        Assert.Equal(["Ok"], controls.Names);
        // Canvas (50..150, 810..910), y up, is window points (50..150, 50..150), y down.
        Assert.Equal((100, 100), controls.Centre("Ok"));
        Assert.Contains("Ok 50,50,100,100", lines[0], StringComparison.Ordinal);
    }

    // A slide as the shop's: toward its place on the game's clock, creeping under a pixel a frame at the end, then
    // landing on it. No line while it moves, one once it has landed and stood still long enough, with short frames
    // or with the long ones of a loaded machine.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void A_control_still_moving_is_not_at_rest(float frameSeconds)
    {
        var moving = Button("Moving", new Vector2(270f, 100f), 80f);
        var report = new UiReport(_engine, _log);
        var view = CanvasView.Fit(540, 960);
        float y = 100f;
        for (int i = 0; i < 200; i++)
        {
            bool landed = y == 600f;
            y = 600f - y > 1f ? y + ((600f - y) * (1f - MathF.Exp(-frameSeconds / 0.15f))) : 600f;
            moving.Transform.Position = new Vector3(270f, y, 0f);
            if (!landed)
            {
                Assert.Empty(Controls());
            }

            _engine.Tick(frameSeconds);
            report.AfterFrame(_engine, view, Vector2.One);
        }

        var lines = Controls();
        Assert.Single(lines);
        Assert.Equal(960 - 600, ReportedControls.Parse(lines[0])!.Centre("Moving").Y);
    }

    [Fact]
    public void Each_second_of_game_time_and_each_click_is_logged()
    {
        Button("Ok", new Vector2(100f, 100f), 100f);
        var report = new UiReport(_engine, _log);
        for (int i = 0; i < 150; i++)
        {
            if (i == 70)
            {
                _engine.Pointer.Press(new Vector2(100f, 100f));
                _engine.Pointer.Release(new Vector2(100f, 100f));
            }

            _engine.Tick(1f / 60f);
            report.AfterFrame(_engine, CanvasView.Fit(540, 960), Vector2.One);
        }

        Assert.Equal([0L, 1L, 2L], _log.Infos.Select(ReportedControls.GameSecond).Where(s => s >= 0));
        Assert.Single(_log.Infos, l => l == UiReport.ClickPrefix + "Ok");
    }

    private string[] Controls() => [.. _log.Infos.Where(l => l.StartsWith(UiReport.ControlsPrefix, StringComparison.Ordinal))];

    private Button Button(string name, Vector2 centre, float size) => Image(name, centre, size).GameObject.AddComponent<Button>();

    private Image Image(string name, Vector2 centre, float size)
    {
        var image = _engine.Scene.CreateObject<Image>(name);
        image.Transform.Position = new Vector3(centre, 0f);
        image.Rect.Size = new Vector2(size, size);
        return image;
    }
}
