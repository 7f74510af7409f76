using System.Globalization;
using System.Numerics;
using System.Text;
using Twirlix.Desktop.Rendering;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Host;

/// <summary>
/// For `--report-ui`: lines a test driving the window from outside can wait on instead of sleeping, and find the
/// controls by instead of guessing pixels. Each whole second of game time gives its frame count; each click names
/// its button; and whenever the controls that would take a click have stood still a few frames in a new place, one
/// line lists them with their rectangles in window points, where xdotool clicks.
/// </summary>
internal sealed class UiReport
{
    /// <summary>
    /// Frames, and seconds of game time, the controls must keep their place to count as at rest: a slide's last
    /// frames creep under a pixel a frame, and a frame may last up to a second.
    /// </summary>
    public const int RestFrames = 3;

    public const double RestSeconds = 0.25;

    public const string SecondPrefix = "report: frame ";
    public const string ClickPrefix = "report: clicked ";
    public const string ControlsPrefix = "report: controls at rest in a ";

    private readonly ILog _log;
    private readonly StringBuilder _text = new();
    private long _second = -1;
    private string _candidate = "";
    private int _sameFrames;
    private double _sameSince;
    private string? _logged;

    public UiReport(GameEngine engine, ILog log)
    {
        _log = log;
        engine.Ui.Clicked += button => _log.Info(ClickPrefix + button.GameObject.Name);
    }

    /// <summary>After a frame: the second's line when a new one began, the controls' line when they came to rest anew.</summary>
    public void AfterFrame(GameEngine engine, CanvasView view, Vector2 pixelsPerPoint)
    {
        long second = (long)Math.Floor(engine.Time);
        if (second != _second)
        {
            _second = second;
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"{SecondPrefix}{engine.FrameCount}, {second} s of game time"));
        }

        string controls = Describe(engine.Scene, view, pixelsPerPoint);
        if (controls != _candidate)
        {
            (_candidate, _sameFrames, _sameSince) = (controls, 0, engine.Time);
        }

        _sameFrames++;
        if (_sameFrames >= RestFrames && engine.Time - _sameSince >= RestSeconds && controls != _logged)
        {
            _logged = controls;
            _log.Info(ControlsPrefix + controls);
        }
    }

    /// <summary>"W x H window: Name x,y,w,h; ..." for every button a press at its centre would click now, in scene order.</summary>
    private string Describe(SceneGraph scene, CanvasView view, Vector2 pixelsPerPoint)
    {
        _text.Clear();
        var inv = CultureInfo.InvariantCulture;
        _text.Append(inv, $"{MathF.Round(view.WindowWidth / pixelsPerPoint.X)}x{MathF.Round(view.WindowHeight / pixelsPerPoint.Y)} window:");
        string separator = " ";
        foreach (var obj in scene.ObjectsInOrder)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.GetComponent<Button>() is not { Enabled: true } button
                || obj.GetComponent<Graphic>() is not { } graphic)
            {
                continue;
            }

            var rect = graphic.Rect;
            var a = rect.Transform.TransformPoint(new Vector3(rect.Min, 0f));
            var b = rect.Transform.TransformPoint(new Vector3(rect.Max, 0f));
            var centre = new Vector2((a.X + b.X) / 2f, (a.Y + b.Y) / 2f);
            bool onCanvas = centre.X is >= 0f and < CanvasView.CanvasWidth && centre.Y is >= 0f and < CanvasView.CanvasHeight;
            if (!onCanvas || UiDispatcher.ButtonAt(scene, centre) != button)
            {
                continue;
            }

            // Window y runs down, so the canvas's top edge gives the window rectangle's top.
            var topLeft = view.ToWindow(new Vector2(MathF.Min(a.X, b.X), MathF.Max(a.Y, b.Y))) / pixelsPerPoint;
            var bottomRight = view.ToWindow(new Vector2(MathF.Max(a.X, b.X), MathF.Min(a.Y, b.Y))) / pixelsPerPoint;
            _text.Append(separator).Append(obj.Name).Append(' ');
            _text.Append(inv, $"{MathF.Round(topLeft.X)},{MathF.Round(topLeft.Y)},{MathF.Round(bottomRight.X - topLeft.X)},{MathF.Round(bottomRight.Y - topLeft.Y)}");
            separator = "; ";
        }

        return _text.ToString();
    }
}
