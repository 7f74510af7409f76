using System.Numerics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.UI;
using Twirlix.Game.Scene;
using Twirlix.Tests.Shared;

namespace Twirlix.Desktop.Tests;

/// <summary>
/// The names the window's controls go by and where fixed pieces sit, read from the very scene the game builds,
/// so a window test names a control as the scene does and --report-ui says where it is. Built once for the run.
/// </summary>
internal sealed record SceneNames(
    string CloseShop,
    string SpeedTab,
    string VolumeDown,
    string NumberForm,
    string ImportConfirm,
    (int Left, int Top, int Right, int Bottom) SpinsFigure)
{
    private static readonly Lazy<SceneNames> Built = new(Build);

    public static SceneNames Value => Built.Value;

    private static SceneNames Build()
    {
        var log = new MemoryLog();
        var engine = HeadlessEngine.Create(log);
        var scene = GameScene.Build(engine, art: SharedArt.Library);
        var speed = scene.Tabs.All.Single(t => t.Key == "speed").Tab;
        return new SceneNames(
            scene.Shop.CloseButton.GameObject.Name,
            speed.GameObject.Name,
            scene.Shop.Settings.VolumeDownButton.GameObject.Name,
            scene.Shop.Settings.NumberFormButton.GameObject.Name,
            scene.Import.ConfirmButton.GameObject.Name,
            WindowRect(scene.TM.SpinsText));
    }

    /// <summary>A graphic's rectangle in the pixels of a 540 x 960 window, whose y runs down.</summary>
    private static (int, int, int, int) WindowRect(Graphic graphic)
    {
        var rect = graphic.Rect;
        var a = rect.Transform.TransformPoint(new Vector3(rect.Min, 0f));
        var b = rect.Transform.TransformPoint(new Vector3(rect.Max, 0f));
        return ((int)MathF.Min(a.X, b.X), (int)(GameScene.CanvasHeight - MathF.Max(a.Y, b.Y)), (int)MathF.Max(a.X, b.X), (int)(GameScene.CanvasHeight - MathF.Min(a.Y, b.Y)));
    }
}
