/*
 * Lays out one upgrade's page and registers its changing parts with the TextManager, which
 * receives them as a single UpgradeTexts. Level, values, price and note start empty, so the page
 * has no figures until they are written. Page and BuyButton stay public because the tab bar opens
 * the one and passes the other to the upgrade manager for selling.
 */
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;
using Twirlix.Game.Language;

namespace Twirlix.Game.Scene.Panels;

/// <summary>An upgrade's page: its picture, level, the current and next values, the buy control with the price, and its note.</summary>
public sealed class UpgradePage
{
    public UpgradePage(Ui ui, GameObject shop, Upgrade upgrade, TextManager tm)
    {
        // Capitalises the tab key for use in object names: "speed" would give "SpeedPage" and
        // "PurchaseSpeedButton". The key must not be empty, as its first character is read
        // directly.
        string name = char.ToUpperInvariant(upgrade.Tab.Key[0]) + upgrade.Tab.Key[1..];
        Page = ui.CreateHiddenLayer(name + "Page", shop);
        var page = Page.GameObject;
        ui.CreateImage("Icon", page, At.Centre(0f, 236f), new Vector2(110f, 110f), upgrade.Icon(ui.Art, 110f));
        var level = ui.CreateText(name + "LevelText", page, At.Centre(0f, 150f), new Vector2(480f, 44f), 32f, "");

        // Current value, arrow, next value: two columns either side of the arrow, labels over the figures.
        var values = ui.CreateImage("Values", page, At.Centre(0f, 52f), new Vector2(440f, 130f), ui.Art.Panel(440f, 130f, 20f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f)).GameObject;
        ui.CreateText("CurrentLabel", values, At.Centre(-110f, 38f), new Vector2(180f, 30f), 22f, TextId.UpgradeNow, ArtColors.TextSoft);
        var actual = ui.CreateText("Actual" + name + "Text", values, At.Centre(-110f, -14f), new Vector2(180f, 64f), 54f, "");
        ui.CreateText("Towards", values, At.Centre(0f, -14f), new Vector2(40f, 50f), 40f, "→", ArtColors.TextSoft);
        ui.CreateText("NextLabel", values, At.Centre(110f, 38f), new Vector2(180f, 30f), 22f, TextId.UpgradeNext, ArtColors.TextSoft);
        var next = ui.CreateText("Upgrade" + name + "Text", values, At.Centre(110f, -14f), new Vector2(180f, 64f), 54f, "", ArtColors.Good);

        BuyButton = ui.CreateButton("Purchase" + name + "Button", page, At.Centre(0f, -200f), new Vector2(320f, 100f), ArtColors.Good, ArtColors.GoodDark);
        var face = BuyButton.GameObject;
        var label = ui.CreateText("Label", face, At.Centre(-88f, 4f), new Vector2(110f, 44f), 36f, TextId.UpgradeBuy);
        var coin = ui.CreateImage("CoinIcon", face, At.Centre(2f, 4f), new Vector2(44f, 44f), ui.Art.Coin(44f));
        // The helper turns a left edge of 33 and a width of 120 into a centre of 93, so the price
        // spans 33 to 153, inside the button's half width of 160.
        var price = ui.CreateText("Upgrade" + name + "PriceText", face, Ui.LeftFromCentre(33f, 4f, 120f), new Vector2(120f, 44f), 36f, "", ArtColors.TextMain, TextAlign.Left);
        // Shares the button's middle with the label, coin and price, so it starts inactive. Those
        // three are passed below as a list, apart from this text, so either set can be shown
        // alone.
        var maxed = ui.CreateText("Maxed", face, At.Centre(0f, 4f), new Vector2(280f, 44f), 36f, TextId.UpgradeMaxed);
        maxed.GameObject.SetActive(false);
        // An upgrade without a note gets no text object, and null is passed on in its place.
        var note = upgrade.Note is null ? null : ui.CreateText(name + "NoteText", page, At.Centre(0f, -78f), new Vector2(420f, 70f), 26f, "", ArtColors.Gold);
        tm.AddUpgradeTexts(upgrade, new UpgradeTexts(level, actual, next, price, note, BuyButton, maxed, [label.GameObject, coin.GameObject, price.GameObject]));
    }

    public PanelGroup Page { get; }

    public Button BuyButton { get; }
}
