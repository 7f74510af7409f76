/*
 * Builds a popup card with a title, a question and two buttons, and wires them to a StartOver
 * component that is handed the card's panel group and the restart callback. The constructor only
 * stores that callback on Choice and does not run it. Confirm, cancel and an outside dismissal all
 * go through Choice, so the decision has one owner.
 */
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Saves;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The card that asks before the save is cleared to start over, and the choice it answers for.</summary>
public sealed class StartOverCard
{
    public StartOverCard(Ui ui, Popups popups, GameObject owner, Action<string> restart)
    {
        (Popup, var card) = ui.CreatePopupCard(popups, "StartOverPanel", At.Centre(0f, 30f), new Vector2(460f, 320f));
        // CreatePopupCard passes its hidden layer's group to popups.Add, which is what the
        // null-forgiving mark relies on.
        Panel = Popup.Group!;
        ui.CreateText("Title", card, At.Centre(0f, 118f), new Vector2(400f, 40f), 32f, TextId.StartOver, ArtColors.Gold);
        ui.CreateText("Question", card, At.Centre(0f, 30f), new Vector2(420f, 90f), 22f, TextId.StartOverQuestion, ArtColors.TextSoft).LineSpacing = 1.35f;
        ConfirmButton = ui.CreateButton("StartOverConfirm", card, At.Centre(-100f, -96f), new Vector2(180f, 72f), ArtColors.Warm, ArtColors.WarmDark);
        ui.CreateText("Label", ConfirmButton.GameObject, At.Centre(0f, 3f), new Vector2(170f, 40f), 30f, TextId.StartOver);
        CancelButton = ui.CreateButton("StartOverCancel", card, At.Centre(100f, -96f), new Vector2(180f, 72f), ArtColors.PanelLight, ArtColors.Panel);
        ui.CreateText("Label", CancelButton.GameObject, At.Centre(0f, 3f), new Vector2(160f, 40f), 32f, TextId.ImportCancel);

        // The component lives on owner, not on the card, whose layer starts hidden. It must exist
        // before the handlers below are bound to it.
        Choice = owner.AddComponent<StartOver>();
        (Choice.Card, Choice.Restart) = (Panel, restart);

        // Closing it from outside (Escape) is a no.
        Popup.Dismiss = Choice.Cancel;
        ConfirmButton.AddListener(Choice.Confirm);
        CancelButton.AddListener(Choice.Cancel);
    }

    public StartOver Choice { get; }

    public Popup Popup { get; }

    public PanelGroup Panel { get; }

    public Button ConfirmButton { get; }

    public Button CancelButton { get; }
}
