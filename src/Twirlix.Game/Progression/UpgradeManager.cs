using System.Collections;
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Progression;

/// <summary>
/// Sells the speed, grease and restless upgrades for saved coins. Each has a saved level and three derived values
/// (current, next, price) in class-wide fields that the spin, the offline earnings and the texts read. After a run,
/// an arrow bobs over the shop tab of every upgrade the saved coins can buy, until they no longer can.
/// Restless takes the triangular rule both at start and after a purchase, so the rate the shop offers as next is
/// the rate a purchase gives, a restart shows and the offline payout pays.
/// </summary>
public sealed class UpgradeManager : Component
{
    public static int speedLevel;
    public static int speedMultiplier;
    public static int nextSpeedMultiplier;
    public static int speedUpgradePrice;
    public static int greaseLevel;
    public static int greaseMultiplier;
    public static int nextGreaseMultiplier;
    public static int greaseUpgradePrice;
    public static int restlessLevel;
    public static int restlessMultiplier;
    public static int nextRestlessMultiplier;
    public static int restlessUpgradePrice;

    public SavedProgressManager PPM = null!;
    public TextManager TM = null!;
    public SoundController SC = null!;

    public Button PurchaseSpeedButton = null!;
    public Button PurchaseGreaseButton = null!;
    public Button PurchaseRestlessButton = null!;

    /// <summary>Shop tab buttons; child 1 of each carries that upgrade's arrow image.</summary>
    public GameObject SpeedShopButton = null!;
    public GameObject GreaseShopButton = null!;
    public GameObject RestlessShopButton = null!;

    public GameObject speedArrowInitialPos = null!;
    public GameObject greaseArrowInitialPos = null!;
    public GameObject restlessArrowInitialPos = null!;

    // Bobbing phases in radians.
    public float angleSpeed;
    public float angleGrease;
    public float angleRestless;

    private const float Amplitude = 3f;
    // Cached: an arrow steps every frame, and steady frames allocate nothing.
    private static readonly WaitForSeconds ArrowStep = Wait.ForSeconds(0.001f);

    // The bobbing animation of each arrow while it shows, by kind; at most one per arrow, so however many runs end
    // with an upgrade affordable, its arrow bobs at one rate and the sequences do not pile up.
    private readonly Sequence?[] _arrowAnimations = new Sequence?[3];

    private enum Kind
    {
        Speed,
        Grease,
        Restless,
    }

    internal static void ResetShared()
    {
        speedLevel = speedMultiplier = nextSpeedMultiplier = speedUpgradePrice = 0;
        greaseLevel = greaseMultiplier = nextGreaseMultiplier = greaseUpgradePrice = 0;
        restlessLevel = restlessMultiplier = nextRestlessMultiplier = restlessUpgradePrice = 0;
    }

    /// <summary>Multiplier, next multiplier and price of level <paramref name="level"/> under the triangular rule.</summary>
    public static (int Multiplier, int Next, int Price) Triangular(int level)
    {
        int multiplier = level * (level + 1) / 2;
        int next = (level + 1) * (level + 2) / 2;
        return (multiplier, next, Price(level, multiplier));
    }

    /// <summary>Multiplier, next multiplier and price of level <paramref name="level"/> under the linear rule.</summary>
    public static (int Multiplier, int Next, int Price) Linear(int level)
    {
        int multiplier = 3 * level;
        return (multiplier, (3 * level) + 3, Price(level, multiplier));
    }

    // A price past the 32-bit limit stays at the limit: a wrapped, negative price would make the level free.
    private static int Price(int level, int multiplier) => CoinMath.Multiply(CoinMath.Multiply(level, multiplier), 10);

    protected override void Start()
    {
        PurchaseSpeedButton.AddListener(TryUpgradeSpeed);
        speedLevel = AtLeastOne(PPM.LoadSpeedLevel());
        (speedMultiplier, nextSpeedMultiplier, speedUpgradePrice) = Triangular(speedLevel);
        TM.UpdateSpeedUpgradeTexts();
        HideArrow(SpeedShopButton);

        PurchaseGreaseButton.AddListener(TryUpgradeGrease);
        greaseLevel = AtLeastOne(PPM.LoadGreaseLevel());
        (greaseMultiplier, nextGreaseMultiplier, greaseUpgradePrice) = Linear(greaseLevel);
        TM.UpdateGreaseUpgradeTexts();
        HideArrow(GreaseShopButton);

        PurchaseRestlessButton.AddListener(TryUpgradeRestless);
        restlessLevel = AtLeastOne(PPM.LoadRestlessLevel());
        (restlessMultiplier, nextRestlessMultiplier, restlessUpgradePrice) = Triangular(restlessLevel);
        TM.UpdateRestlessUpgradeTexts();
        HideArrow(RestlessShopButton);
    }

    public void TryUpgradeSpeed()
    {
        if (!Pay(speedUpgradePrice))
        {
            return;
        }

        speedLevel++;
        PPM.SaveSpeedLevel(speedLevel);
        (speedMultiplier, nextSpeedMultiplier, speedUpgradePrice) = Triangular(speedLevel);
        TM.UpdateSpeedUpgradeTexts();
    }

    public void TryUpgradeGrease()
    {
        if (!Pay(greaseUpgradePrice))
        {
            return;
        }

        greaseLevel++;
        PPM.SaveGreaseLevel(greaseLevel);
        (greaseMultiplier, nextGreaseMultiplier, greaseUpgradePrice) = Linear(greaseLevel);
        TM.UpdateGreaseUpgradeTexts();
    }

    public void TryUpgradeRestless()
    {
        if (!Pay(restlessUpgradePrice))
        {
            return;
        }

        restlessLevel++;
        PPM.SaveRestlessLevel(restlessLevel);
        (restlessMultiplier, nextRestlessMultiplier, restlessUpgradePrice) = Triangular(restlessLevel);
        TM.UpdateRestlessUpgradeTexts();
    }

    /// <summary>Starts the arrow animation of every upgrade the saved coins can buy whose arrow is not bobbing already.</summary>
    public void CheckIfUpgradeAvailable()
    {
        if (PPM.LoadCoinsAmount() >= speedUpgradePrice && !IsBobbing(Kind.Speed))
        {
            _arrowAnimations[(int)Kind.Speed] = StartSequence(AnimateSpeedArrow(), nameof(AnimateSpeedArrow));
        }

        if (PPM.LoadCoinsAmount() >= greaseUpgradePrice && !IsBobbing(Kind.Grease))
        {
            _arrowAnimations[(int)Kind.Grease] = StartSequence(AnimateGreaseArrow(), nameof(AnimateGreaseArrow));
        }

        if (PPM.LoadCoinsAmount() >= restlessUpgradePrice && !IsBobbing(Kind.Restless))
        {
            _arrowAnimations[(int)Kind.Restless] = StartSequence(AnimateRestlessArrow(), nameof(AnimateRestlessArrow));
        }
    }

    /// <summary>Arrows with an animation running, 0 to 3.</summary>
    internal int BobbingArrows => _arrowAnimations.Count(a => a is { IsDone: false });

    public void PlayDoubleKillSound() => SC.DoubleKillSound.Play();

    private bool IsBobbing(Kind kind) => _arrowAnimations[(int)kind] is { IsDone: false };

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
        GameController.COINS = PPM.LoadCoinsAmount();
        TM.UpdateGameTexts();
        return true;
    }

    private IEnumerator AnimateSpeedArrow() => AnimateArrow(Kind.Speed);

    private IEnumerator AnimateGreaseArrow() => AnimateArrow(Kind.Grease);

    private IEnumerator AnimateRestlessArrow() => AnimateArrow(Kind.Restless);

    private IEnumerator AnimateArrow(Kind kind)
    {
        var (shopButton, rest) = kind switch
        {
            Kind.Speed => (SpeedShopButton, speedArrowInitialPos),
            Kind.Grease => (GreaseShopButton, greaseArrowInitialPos),
            _ => (RestlessShopButton, restlessArrowInitialPos),
        };

        var arrow = ArrowOf(shopButton);
        var color = arrow.Color;
        arrow.Color = color.WithAlpha(1f);
        Phase(kind) = 0f;
        while (true)
        {
            if (PPM.LoadCoinsAmount() < Price(kind))
            {
                arrow.Color = color.WithAlpha(0f);

                // Hidden now: a check in the frame left to wait may start the next animation.
                _arrowAnimations[(int)kind] = null;
                yield return Wait.NextFrame;
                yield break;
            }

            ref float phase = ref Phase(kind);
            phase += Amplitude * Amplitude * DeltaSeconds;
            arrow.Transform.Position = rest.Transform.Position + new Vector3(0f, Amplitude * MathF.Sin(phase), 0f);
            yield return ArrowStep;
        }
    }

    private static int Price(Kind kind) => kind switch
    {
        Kind.Speed => speedUpgradePrice,
        Kind.Grease => greaseUpgradePrice,
        _ => restlessUpgradePrice,
    };

    private ref float Phase(Kind kind)
    {
        switch (kind)
        {
            case Kind.Speed:
                return ref angleSpeed;
            case Kind.Grease:
                return ref angleGrease;
            default:
                return ref angleRestless;
        }
    }
}
