using System.Collections;
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.SavedState;
using Twirlix.Game.Presentation.Motion;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Progression;

/// <summary>
/// Sells the upgrades of <see cref="Upgrades"/> for saved coins. Each has a saved level and three derived values
/// (current, next, price), kept in the scene's <see cref="PlayState"/>, that the spin, the offline earnings and the texts read. After a run, an arrow
/// bobs over the shop tab of every upgrade the saved coins can buy, until they no longer can. Restless takes the
/// triangular rule both at start and after a purchase, so the rate the shop offers as next is the rate a purchase
/// gives, a restart shows and the offline payout pays.
/// </summary>
public sealed class UpgradeManager : Component
{
    public SavedProgressManager PPM = null!;
    public PlayState Play = null!;

    /// <summary>With less motion asked for, the arrows of affordable upgrades show at rest.</summary>
    public MotionChoice Motion = new();
    public TextManager TM = null!;
    public SoundController SC = null!;

    /// <summary>Keeps each purchase beside the coins it cost; none in a scene without it.</summary>
    public PlayRecord? Record;

    private const float Amplitude = 3f;
    // Cached: an arrow steps every frame, and steady frames allocate nothing.
    private static readonly WaitForSeconds ArrowStep = Wait.ForSeconds(0.001f);

    private readonly List<Offer> _offers = [];

    public int speedLevel { get => Play[Upgrades.Speed].Level; set => Play[Upgrades.Speed].Level = value; }

    public int speedMultiplier { get => Play[Upgrades.Speed].Multiplier; set => Play[Upgrades.Speed].Multiplier = value; }

    public int nextSpeedMultiplier { get => Play[Upgrades.Speed].Next; set => Play[Upgrades.Speed].Next = value; }

    public int speedUpgradePrice { get => Play[Upgrades.Speed].Price; set => Play[Upgrades.Speed].Price = value; }

    public int greaseLevel { get => Play[Upgrades.Grease].Level; set => Play[Upgrades.Grease].Level = value; }

    public int greaseMultiplier { get => Play[Upgrades.Grease].Multiplier; set => Play[Upgrades.Grease].Multiplier = value; }

    public int nextGreaseMultiplier { get => Play[Upgrades.Grease].Next; set => Play[Upgrades.Grease].Next = value; }

    public int greaseUpgradePrice { get => Play[Upgrades.Grease].Price; set => Play[Upgrades.Grease].Price = value; }

    public int restlessLevel { get => Play[Upgrades.Restless].Level; set => Play[Upgrades.Restless].Level = value; }

    public int restlessMultiplier { get => Play[Upgrades.Restless].Multiplier; set => Play[Upgrades.Restless].Multiplier = value; }

    public int nextRestlessMultiplier { get => Play[Upgrades.Restless].Next; set => Play[Upgrades.Restless].Next = value; }

    public int restlessUpgradePrice { get => Play[Upgrades.Restless].Price; set => Play[Upgrades.Restless].Price = value; }

    public Button PurchaseSpeedButton => OfferOf(Upgrades.Speed).Buy;

    public Button PurchaseGreaseButton => OfferOf(Upgrades.Grease).Buy;

    public Button PurchaseRestlessButton => OfferOf(Upgrades.Restless).Buy;

    /// <summary>Shop tab buttons; child 1 of each carries that upgrade's arrow image.</summary>
    public GameObject SpeedShopButton => OfferOf(Upgrades.Speed).Tab;

    public GameObject GreaseShopButton => OfferOf(Upgrades.Grease).Tab;

    public GameObject RestlessShopButton => OfferOf(Upgrades.Restless).Tab;

    public GameObject speedArrowInitialPos => OfferOf(Upgrades.Speed).ArrowRest;

    public GameObject greaseArrowInitialPos => OfferOf(Upgrades.Grease).ArrowRest;

    public GameObject restlessArrowInitialPos => OfferOf(Upgrades.Restless).ArrowRest;

    /// <summary>The speed arrow's bobbing phase in radians.</summary>
    public float angleSpeed => OfferOf(Upgrades.Speed).Phase;

    public float angleGrease => OfferOf(Upgrades.Grease).Phase;

    public float angleRestless => OfferOf(Upgrades.Restless).Phase;

    /// <summary>Arrows with an animation running.</summary>
    internal int BobbingArrows => _offers.Count(o => o.IsBobbing);

    /// <summary>Multiplier, next multiplier and price of level <paramref name="level"/> under the triangular rule.</summary>
    /// <remarks>In 64 bits, then held at the 32-bit limit: a wrapped value would be negative, and a negative price free.</remarks>
    public static (int Multiplier, int Next, int Price) Triangular(int level)
    {
        long l = Math.Max(level, 0);
        long multiplier = l * (l + 1) / 2;
        return (Cap(multiplier), Cap((l + 1) * (l + 2) / 2), Price(l, multiplier));
    }

    /// <summary>Multiplier, next multiplier and price of level <paramref name="level"/> under the linear rule.</summary>
    public static (int Multiplier, int Next, int Price) Linear(int level)
    {
        long l = Math.Max(level, 0);
        return (Cap(3 * l), Cap((3 * l) + 3), Price(l, 3 * l));
    }

    /// <summary>
    /// The highest level <paramref name="rule"/> can sell: the one after the last level whose price is below the 32-bit
    /// limit. A price held at the limit is no real price, so the level it would buy is not for sale.
    /// </summary>
    public static int HighestLevel(Func<int, (int Multiplier, int Next, int Price)> rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        int low = 1;
        int high = int.MaxValue - 1;
        while (low < high)
        {
            int middle = low + ((high - low + 1) / 2);
            if (rule(middle - 1).Price < int.MaxValue)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return low;
    }

    private static int Cap(long value) => (int)Math.Min(value, int.MaxValue);

    private static int Price(long level, long multiplier)
    {
        // Both factors are below 2^32, so their product fits; the tenfold may not.
        long product = level * Math.Min(multiplier, int.MaxValue);
        return product > int.MaxValue / 10 ? int.MaxValue : (int)(product * 10);
    }

    /// <summary>
    /// Sells <paramref name="upgrade"/> through <paramref name="buy"/>; its arrow is child 1 of <paramref name="shopTab"/> and
    /// bobs about <paramref name="arrowRest"/>. Called while the scene is built, before the first frame.
    /// </summary>
    public void Sell(Upgrade upgrade, Button buy, GameObject shopTab, GameObject arrowRest) =>
        _offers.Add(new Offer(this, upgrade, buy, shopTab, arrowRest));

    /// <summary>Takes every sold upgrade's saved level and the values it gives. The scene calls it once it is built,
    /// before any start step, so what reads an upgrade at its start sees the saved level; the start takes it again.</summary>
    public void LoadLevels()
    {
        foreach (var offer in _offers)
        {
            Play[offer.Upgrade].SetLevel(AtLeastOne(PPM.LoadLevel(offer.Upgrade)));
        }
    }

    protected override void Start()
    {
        LoadLevels();
        foreach (var offer in _offers)
        {
            offer.Buy.AddListener(offer.TryBuy);
            HideArrow(offer.Tab);
        }
    }

    public void TryUpgradeSpeed() => TryUpgrade(Upgrades.Speed);

    public void TryUpgradeGrease() => TryUpgrade(Upgrades.Grease);

    public void TryUpgradeRestless() => TryUpgrade(Upgrades.Restless);

    /// <summary>A press on an upgrade the saved coins cannot buy, with the coins still missing.</summary>
    public event Action<Upgrade, int>? Refused;

    public void TryUpgrade(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        var bought = Play[upgrade];
        if (bought.Level >= upgrade.HighestLevel)
        {
            return;
        }

        // The coins, the level and the purchase's entry are committed together.
        using var together = Record?.Together() ?? default;
        int price = bought.Price;
        if (!Pay(price))
        {
            Refused?.Invoke(upgrade, CoinMath.Saturate((long)price - PPM.LoadCoinsAmount()));
            return;
        }

        bought.SetLevel(bought.Level + 1);
        PPM.SaveLevel(upgrade, bought.Level);
        Record?.Purchased(upgrade.Tab.Key, bought.Level, price);
    }

    /// <summary>Starts the arrow animation of every upgrade the saved coins can buy whose arrow is not bobbing already.</summary>
    public void CheckIfUpgradeAvailable()
    {
        foreach (var offer in _offers)
        {
            if (CanBuy(offer.Upgrade) && !offer.IsBobbing)
            {
                offer.Animation = StartSequence(AnimateArrow(offer), "Animate" + offer.Upgrade + "Arrow");
            }
        }
    }

    public void PlayDoubleKillSound() => SC.DoubleKillSound.Play();

    private Offer OfferOf(Upgrade upgrade) => _offers.Find(o => o.Upgrade == upgrade) ?? throw new InvalidOperationException($"{upgrade} is not sold");

    // The last level's price is held at the coins' limit: coins at the limit reach it, yet it is not for sale.
    private bool CanBuy(Upgrade upgrade) => !Play[upgrade].AtHighest && PPM.LoadCoinsAmount() >= Play[upgrade].Price;

    private static int AtLeastOne(int savedLevel) => savedLevel == 0 ? 1 : savedLevel;

    private static Image ArrowOf(GameObject shopButton) => shopButton.GetChild(1).RequireComponent<Image>();

    private static void HideArrow(GameObject shopButton)
    {
        var arrow = ArrowOf(shopButton);
        arrow.Color = arrow.Color.WithAlpha(0f);
    }

    private bool Pay(int price)
    {
        if (PPM.LoadCoinsAmount() < price)
        {
            return false;
        }

        SC.PurchaseUpgradeSound.Play();
        PPM.SaveCoinsAmount(PPM.LoadCoinsAmount() - price);
        Play.Coins = PPM.LoadCoinsAmount();
        TM.UpdateGameTexts();
        return true;
    }

    private IEnumerator AnimateArrow(Offer offer)
    {
        var arrow = ArrowOf(offer.Tab);
        var color = arrow.Color;
        arrow.Color = color.WithAlpha(1f);
        offer.Phase = 0f;
        while (true)
        {
            if (!CanBuy(offer.Upgrade))
            {
                arrow.Color = color.WithAlpha(0f);

                // Hidden now: a check in the frame left to wait may start the next animation.
                offer.Animation = null;
                yield return Wait.NextFrame;
                yield break;
            }

            // With less motion asked for, the arrow shows at rest.
            offer.Phase = Motion.Reduced ? 0f : offer.Phase + (Amplitude * Amplitude * DeltaSeconds);
            arrow.Transform.Position = offer.ArrowRest.Transform.Position + new Vector3(0f, Amplitude * MathF.Sin(offer.Phase), 0f);
            yield return ArrowStep;
        }
    }

    /// <summary>One upgrade on sale: its controls and its arrow's animation, at most one at a time.</summary>
    private sealed class Offer(UpgradeManager owner, Upgrade upgrade, Button buy, GameObject tab, GameObject arrowRest)
    {
        public Upgrade Upgrade { get; } = upgrade;

        public Button Buy { get; } = buy;

        public GameObject Tab { get; } = tab;

        public GameObject ArrowRest { get; } = arrowRest;

        public float Phase { get; set; }

        public Sequence? Animation { get; set; }

        public bool IsBobbing => Animation is { IsDone: false };

        public void TryBuy() => owner.TryUpgrade(Upgrade);
    }
}
