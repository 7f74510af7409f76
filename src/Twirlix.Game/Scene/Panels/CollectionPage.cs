using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The shop's spinners page: the collection level with its bar, and the cards of every design, four to a row.</summary>
public sealed class CollectionPage
{
    public const float CardSize = 116f;

    public CollectionPage(Ui ui, GameObject shop, SavedProgressManager ppm, TextManager tm, Image mainSpinnerImage)
    {
        Page = ui.CreateHiddenLayer("SpinnersPage", shop);
        var page = Page.GameObject;
        tm.SpinnerLevelText = ui.CreateText("SpinnerLevelText", page, At.Centre(0f, 300f), new Vector2(400f, 44f), 32f, "");
        var bar = new Vector2(420f, 26f);
        var track = ui.CreateImage("LevelTrack", page, At.Centre(0f, 250f), bar, ui.Art.BarTrack(bar.X, bar.Y)).GameObject;
        var levelFill = ui.CreateBarFill("LevelFillImage", track, bar, ArtColors.Accent, ArtColors.Good, 0f);

        // Rows of four cards, the first row's top a little under the level bar.
        var card = new Vector2(CardSize, CardSize);
        var grid = ui.CreatePanel("SpinnerGrid", page, new At(Anchors.Centre, new Vector2(0f, 206f), Anchors.Top), Vector2.Zero);
        var cards = StackPanel.Horizontal(grid, spacing: 6f);
        cards.Columns = 4;
        cards.RowSpacing = 24f;
        cards.SizeToContent = true;
        var cardSprite = ui.Art.Panel(card.X, card.Y, 18f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f);
        var lockSprite = ui.Art.LockedCard(CardSize);
        for (int i = 0; i < SpinnerArt.DesignCount; i++)
        {
            var face = ui.CreateImage("Spinner" + i, grid, At.InStack, card, cardSprite, catchesPresses: true).GameObject;
            face.AddComponent<Button>();
            ui.CreateImage("Figure", face, At.Centre(), card - new Vector2(16f), ui.Art.Figure(i));

            // Over the card, so that while it holds a button of its own the press is an unlock, not a choice.
            var overlay = ui.CreateImage("Overlay", face, At.Centre(), card, lockSprite, catchesPresses: true);
            overlay.GameObject.AddComponent<Button>();
        }

        Manager = grid.AddComponent<SpinnerShopManager>();
        Manager.PPM = ppm;
        Manager.MainSpinnerImage = mainSpinnerImage;
        Manager.SpinnerSelectedSprite = ui.Art.SelectionMarker(CardSize);
        Manager.LevelFillImage = levelFill;
        Manager.LockedSprite = lockSprite;
        Manager.UnlockableSprite = ui.Art.UnlockableCard(CardSize);
    }

    public PanelGroup Page { get; }

    public SpinnerShopManager Manager { get; }
}
