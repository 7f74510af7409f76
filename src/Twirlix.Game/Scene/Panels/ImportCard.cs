using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Saves;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The card that asks before a dropped save replaces the current one, and the transfer it answers for.</summary>
public sealed class ImportCard
{
    public ImportCard(Ui ui, Popups popups, GameObject owner, Action<string> restart, int spinnerCount)
    {
        (Popup, var card) = ui.CreatePopupCard(popups, "ImportPanel", At.Centre(0f, 30f), new Vector2(460f, 440f));
        Panel = Popup.Group!;
        ui.CreateText("Title", card, At.Centre(0f, 180f), new Vector2(400f, 40f), 32f, TextId.ImportTitle, ArtColors.Gold);
        SummaryText = ui.CreateText("ImportSummaryText", card, At.Centre(0f, 60f), new Vector2(420f, 192f), 21f, "", ArtColors.TextMain);
        SummaryText.LineSpacing = 1.3f;
        // What a save holds, and which of its values were brought back, runs longer in some languages than a line.
        SummaryText.Wraps = true;
        var question = ui.CreateText("Question", card, At.Centre(0f, -76f), new Vector2(420f, 64f), 22f, TextId.ImportQuestion, ArtColors.TextSoft);
        question.LineSpacing = 1.35f;
        question.Wraps = true;
        ConfirmButton = ui.CreateButton("ImportConfirm", card, At.Centre(-100f, -168f), new Vector2(180f, 72f), ArtColors.Warm, ArtColors.WarmDark);
        ui.CreateText("Label", ConfirmButton.GameObject, At.Centre(0f, 3f), new Vector2(160f, 40f), 32f, TextId.ImportConfirm);
        CancelButton = ui.CreateButton("ImportCancel", card, At.Centre(100f, -168f), new Vector2(180f, 72f), ArtColors.PanelLight, ArtColors.Panel);
        ui.CreateText("Label", CancelButton.GameObject, At.Centre(0f, 3f), new Vector2(160f, 40f), 32f, TextId.ImportCancel);

        Transfer = owner.AddComponent<SaveTransfer>();
        (Transfer.Card, Transfer.SummaryText, Transfer.Restart, Transfer.SpinnerCount) = (Panel, SummaryText, restart, spinnerCount);

        // Closing it from outside (Escape) is a no.
        Popup.Dismiss = Transfer.Cancel;
        ConfirmButton.AddListener(Transfer.Confirm);
        CancelButton.AddListener(Transfer.Cancel);
    }

    public SaveTransfer Transfer { get; }

    public Popup Popup { get; }

    public PanelGroup Panel { get; }

    public Text SummaryText { get; }

    public Button ConfirmButton { get; }

    public Button CancelButton { get; }
}
