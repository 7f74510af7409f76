using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Game.Scene;

/// <summary>
/// The canvas bands and the small factory every part of the scene builds its interface with, so the parts
/// share one look: texts that ignore presses, images sized to their rectangle, buttons with a face and a label.
/// </summary>
public sealed partial class GameScene
{
    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 960f;

    /// <summary>The tab bar fills the canvas from the bottom up to here.</summary>
    public const float TabBarTop = 90f;

    /// <summary>The open shop panel reaches from the tab bar up to here.</summary>
    public const float ShopTop = 820f;

    public static readonly Vector2 SpinnerCentre = new(270f, 560f);

    /// <summary>An empty object placed at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public GameObject CreateGroup(string name, GameObject? parent, Vector2 position = default)
    {
        var obj = Engine.Scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>An image filling a rectangle of <paramref name="size"/> centred on <paramref name="position"/>.</summary>
    public Image CreateImage(string name, GameObject parent, Vector2 position, Vector2 size, Sprite? sprite, Color? color = null, bool catchesPresses = false)
    {
        var obj = CreateGroup(name, parent, position);
        obj.AddComponent<RectPlacement>().Size = size;
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = catchesPresses;
        return image;
    }

    /// <summary>A text in a rectangle of <paramref name="size"/>; texts never take presses, the control under them does.</summary>
    public Text CreateText(
        string name,
        GameObject parent,
        Vector2 position,
        Vector2 size,
        float fontSize,
        string value,
        Color? color = null,
        TextAlign align = TextAlign.Center)
    {
        var obj = CreateGroup(name, parent, position);
        obj.AddComponent<RectPlacement>().Size = size;
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        text.Color = color ?? ArtColors.TextMain;
        text.Alignment = align;
        text.Outline = ArtColors.Outline;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: a glossy face of <paramref name="size"/> that takes the presses; put its label and icons under it.</summary>
    public Button CreateButton(string name, GameObject parent, Vector2 position, Vector2 size, Color face, Color edge, Action? onClick = null)
    {
        var image = CreateImage(name, parent, position, size, UiArt.ButtonFace(size.X, size.Y, face, edge), catchesPresses: true);
        var button = image.GameObject.AddComponent<Button>();
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        return button;
    }
}
