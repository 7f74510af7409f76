using System.Numerics;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The offline earnings card; hidden until a start after a minute or more away shows it.</summary>
public sealed class OfflineCard
{
    /// <summary>
    /// The most one offline payout brings. A night away (8 hours, 480 minutes) is paid in full up to about 20 coins
    /// a minute (restless level 5 bought: 18 a minute, 8640), so the upgrade keeps its worth through the early and
    /// middle game, and a week away at level 1 (1 coin a minute) just reaches it. Far below the 32-bit range of the
    /// coin balance.
    /// </summary>
    public const int MaxEarnedCoins = 100_000_000;

    public OfflineCard(Ui ui, Popups popups, TextManager tm)
    {
        var (popup, card) = ui.CreatePopupCard(popups, "EarningPanel", At.Centre(0f, 40f), new Vector2(420f, 360f));
        Panel = popup.Group!;
        ui.CreateText("Title", card, At.Centre(0f, 135f), new Vector2(380f, 40f), 32f, TextId.OfflineTitle, ArtColors.TextSoft);

        // The amount reads on from the icon, so a longer number grows to the right.
        ui.CreateImage("CoinIcon", card, At.Centre(-60f, 40f), new Vector2(60f, 60f), ui.Art.Coin(60f));
        tm.CoinsEarnedOfflineText = ui.CreateText("CoinsEarnedOfflineText", card, Ui.LeftFromCentre(-16f, 40f, 180f), new Vector2(180f, 64f), 56f, "", ArtColors.Gold, TextAlign.Left);

        CollectButton = ui.CreateButton("CollectCoins", card, At.Centre(0f, -100f), new Vector2(300f, 84f), ArtColors.Good, ArtColors.GoodDark);
        var collect = CollectButton.GameObject;
        ui.CreateText("Label", collect, At.Centre(-78f, 4f), new Vector2(100f, 40f), 34f, TextId.OfflineCollect);
        ui.CreateImage("CoinIcon", collect, At.Centre(8f, 4f), new Vector2(40f, 40f), ui.Art.Coin(40f));
        tm.CoinsEarnedOfflineButtonText = ui.CreateText("CoinsEarnedOfflineButtonText", collect, Ui.LeftFromCentre(36f, 4f, 110f), new Vector2(110f, 40f), 34f, "", ArtColors.TextMain, TextAlign.Left);
        AwayText = ui.CreateText("AwayText", card, At.Centre(0f, 92f), new Vector2(380f, 30f), 24f, "", ArtColors.TextSoft);
    }

    public PanelGroup Panel { get; }

    public Button CollectButton { get; }

    /// <summary>How long the player was away, under the title.</summary>
    public Text AwayText { get; }
}
