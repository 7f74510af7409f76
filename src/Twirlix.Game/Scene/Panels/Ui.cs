using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Game.Scene.Panels;

/// <summary>
/// The small factory every panel builds with, so the panels share one look: texts that ignore presses, images sized
/// to their rectangle, buttons with a face, cards over a dim. Each element hangs in its parent by an <see cref="At"/>;
/// <see cref="UiLayout"/> places the whole tree once it is built.
/// </summary>
public sealed class Ui(SceneGraph scene, Words words, ArtLibrary art)
{
    public SceneGraph Scene { get; } = scene;

    /// <summary>Where the panels' pictures are drawn and kept.</summary>
    public ArtLibrary Art { get; } = art;

    /// <summary>The scene's language: a text made from a <see cref="TextId"/> follows it.</summary>
    public Words Words { get; } = words;

    /// <summary>An empty object placed by hand at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public GameObject CreateGroup(string name, GameObject? parent, Vector2 position = default)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>An empty rectangle of <paramref name="size"/>.</summary>
    public GameObject CreatePanel(string name, GameObject parent, At at, Vector2 size)
    {
        var obj = Scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectPlacement>();
        rect.Size = size;
        rect.Anchor = at.Anchor;
        rect.Offset = at.Offset;
        rect.Pivot = at.Pivot;
        return obj;
    }

    /// <summary>An empty rectangle covering its parent, with the parent's pivot at its own: a layer of the screen or a page of a panel.</summary>
    public GameObject CreateLayer(string name, GameObject parent)
    {
        var pivot = parent.RequireComponent<RectPlacement>().Pivot;
        var obj = CreatePanel(name, parent, new At(pivot, Vector2.Zero, pivot), Vector2.Zero);
        obj.RequireComponent<RectPlacement>().RelativeSize = Vector2.One;
        return obj;
    }

    /// <summary>A layer whose panel group starts hidden: a shop page, a popup.</summary>
    public PanelGroup CreateHiddenLayer(string name, GameObject parent)
    {
        var group = CreateLayer(name, parent).AddComponent<PanelGroup>();
        group.Hide();
        return group;
    }

    public Image CreateImage(string name, GameObject parent, At at, Vector2 size, Sprite? sprite, Color? color = null, bool catchesPresses = false)
    {
        var image = CreatePanel(name, parent, at, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = catchesPresses;
        return image;
    }

    /// <summary>An image covering its parent.</summary>
    public Image CreateFill(string name, GameObject parent, Sprite? sprite, Color color, bool catchesPresses)
    {
        var image = CreateImage(name, parent, At.Centre(), Vector2.Zero, sprite, color, catchesPresses);
        image.Rect.RelativeSize = Vector2.One;
        return image;
    }

    /// <summary>A horizontal bar filling from the left, covering its track.</summary>
    public Image CreateBarFill(string name, GameObject track, Vector2 bar, Color from, Color to, float amount)
    {
        var fill = CreateFill(name, track, Art.BarFill(bar.X, bar.Y, from, to), Color.White, catchesPresses: false);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = amount;
        return fill;
    }

    /// <summary>A text in a rectangle of <paramref name="size"/>; texts never take presses, the control under them does.</summary>
    public Text CreateText(string name, GameObject parent, At at, Vector2 size, float fontSize, string value, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var text = CreatePanel(name, parent, at, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        text.Color = color ?? ArtColors.TextMain;
        text.Alignment = align;
        text.Outline = ArtColors.Outline;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A fixed label in the scene's language, rewritten when the language changes.</summary>
    public Text CreateText(string name, GameObject parent, At at, Vector2 size, float fontSize, Phrase phrase, Color? color = null, TextAlign align = TextAlign.Center) =>
        Words.Label(CreateText(name, parent, at, size, fontSize, "", color, align), phrase);

    /// <summary>A button: a glossy face of <paramref name="size"/> that takes the presses; its label and icons go under it.</summary>
    public Button CreateButton(string name, GameObject parent, At at, Vector2 size, Color face, Color edge, Action? onClick = null)
    {
        var image = CreateImage(name, parent, at, size, Art.ButtonFace(size.X, size.Y, face, edge), catchesPresses: true);
        var button = image.GameObject.AddComponent<Button>();
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        return button;
    }

    /// <summary>
    /// A card on the popup stack: hidden at first, over a dim that takes the presses missing the card. Cards keep their
    /// top edge under about 735, so a toast of two lines under the multiplier bar never covers one.
    /// </summary>
    public (Popup Popup, GameObject Card) CreatePopupCard(Popups popups, string name, At at, Vector2 size)
    {
        var group = CreateHiddenLayer(name, popups.GameObject);
        var dim = CreateFill("Dim", group.GameObject, null, ArtColors.Dim, catchesPresses: true);
        var card = CreateImage("Card", group.GameObject, at, size, Art.Panel(size.X, size.Y, 30f, ArtColors.PanelLight, ArtColors.Card, ArtColors.PanelBorder, 3f), catchesPresses: true);
        return (popups.Add(group.GameObject, group, dim, ArtColors.Dim.A), card.GameObject);
    }

    /// <summary>
    /// For a left-aligned text <paramref name="width"/> wide whose left edge is <paramref name="left"/> from the parent's
    /// centre, so a longer number grows to the right. The pivot stays centred, where the glyphs are laid out from.
    /// </summary>
    public static At LeftFromCentre(float left, float y, float width) => At.Centre(left + (width / 2f), y);
}
