using System.Globalization;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Presentation.Stats;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Presentation.Texts;

/// <summary>
/// Writes every number and label of the screens. Owns no game state: it reads the scene's play and the saved
/// progress when asked. Also owns the thousands abbreviation, the game's own compact number form; every compact
/// number is written in the form the player chose (<see cref="Words.Compact(int)"/>).
/// </summary>
public sealed class TextManager : Component
{
    public SavedProgressManager PPM = null!;
    public PlayState Play = null!;

    /// <summary>The scene's language; the texts are written again when it changes.</summary>
    public Words Words = new();

    public Text SpeedometerText = null!;
    public Text CoinsText = null!;
    public Text SpinsText = null!;
    public Text MultiplierText = null!;
    public Text SwipesLeftText = null!;
    public Text UpgradeFillAmountText = null!;
    public Text SpinnerLevelText = null!;
    public Text SpinsAmountText = null!;
    public Text BestSpinsAmountText = null!;
    public Text RewardAmount = null!;
    public Text MultiplierGameoverText = null!;
    public Text CoinsToCollectText = null!;
    public Text SpeedLevelText = null!;
    public Text ActualSpeedText = null!;
    public Text UpgradeSpeedText = null!;
    public Text UpgradeSpeedPriceText = null!;
    public Text GreaseLevelText = null!;
    public Text ActualGreaseText = null!;
    public Text UpgradeGreaseText = null!;
    public Text UpgradeGreasePriceText = null!;
    public Text RestlessLevelText = null!;
    public Text ActualRestlessText = null!;
    public Text UpgradeRestlessText = null!;
    public Text UpgradeRestlessPriceText = null!;
    public Text EarnEachMinuteText = null!;
    public Text CoinsEarnedOfflineText = null!;
    public Text CoinsEarnedOfflineButtonText = null!;

    /// <summary>Room enough for any abbreviated int: eleven characters at most, with a long decimal separator.</summary>
    public const int AbbreviatedRoom = 32;

    // The per-frame texts are rebuilt only when their number changes, and numbers go into the texts' own
    // buffers, so steady frames allocate nothing.
    private int _shownMultiplier = int.MinValue;
    private readonly Dictionary<Upgrade, UpgradeTexts> _upgradeTexts = [];
    private Words? _listening;
    private int _bestShown;
    private (int Spins, int Coins, int Plain) _runShown;
    private int? _offlineShown;

    protected override void Start()
    {
        CoinsText.Value = Words.Compact(PPM.LoadCoinsAmount());
        SwipesLeftText.Value = "";
        _listening = Words;
        Words.Changed += Rewrite;
    }

    protected override void OnDestroy()
    {
        if (_listening is not null)
        {
            _listening.Changed -= Rewrite;
        }
    }

    protected override void Update()
    {
        SpeedometerText.SetNumber(Play.SpeedFigure, Words[TextId.SpeedUnit]);
        SpinsText.SetNumber(Play.Spins, Words[TextId.SpinsUnit]);
        if (_shownMultiplier != Play.Multiplier || MultiplierText.Value.Length == 0)
        {
            _shownMultiplier = Play.Multiplier;
            MultiplierText.Value = "x" + FactorText();
        }
    }

    public void UpdateGameTexts()
    {
        // Every swipe comes here: the texts take their characters without a string made for them.
        SwipesLeftText.SetNumber(Words[TextId.SwipesLeft], Play.SwipesLeft, "");
        Span<char> coins = stackalloc char[AbbreviatedRoom];
        CoinsText.SetChars(coins[..Words.Compact(PPM.LoadCoinsAmount(), coins)]);
    }

    public void ShowUpgradeFillAmountText() => UpgradeFillAmountText.Value = Words[TextId.BarFull];

    public void HideUpgradeFillAmountText() => UpgradeFillAmountText.Value = "";

    public void UpdateGameoverTexts()
    {
        _runShown = (Play.Spins, CoinMath.Multiply(Play.Spins, GameController.Factor(Play.Multiplier)), Play.Spins);
        SpinsAmountText.Value = Words.Compact(_runShown.Spins);
        _bestShown = PPM.LoadBestSpinAmount();
        BestSpinsAmountText.Value = Words[TextId.BestSpins] + Words.Compact(_bestShown);
        RewardAmount.Value = Words.Compact(_runShown.Plain);
        MultiplierGameoverText.Value = "x" + FactorText();
        CoinsToCollectText.Value = Words.Compact(_runShown.Coins);
    }

    /// <summary>Every number that grows with play shrinks to stay in its box rather than run into its neighbours.</summary>
    public void FitNumbers()
    {
        Text[] numbers = [CoinsText, SpinsText, MultiplierText, SpeedometerText, SpinsAmountText, BestSpinsAmountText, RewardAmount, MultiplierGameoverText, CoinsToCollectText, CoinsEarnedOfflineText, CoinsEarnedOfflineButtonText];
        foreach (var text in numbers.Concat(_upgradeTexts.Values.SelectMany(t => new[] { t.Level, t.Actual, t.Next, t.Price, t.Note }.OfType<Text>())))
        {
            text.FitsWidth = true;
        }
    }

    /// <summary>The texts of <paramref name="upgrade"/>'s shop page.</summary>
    public UpgradeTexts TextsOf(Upgrade upgrade) => _upgradeTexts[upgrade];

    /// <summary>
    /// Shows what each choice really adds where that is less than its coins: the balance met its limit, and the plain
    /// choice would then meet it too.
    /// </summary>
    public void UpdatePaidText(int paid, int plainPaid)
    {
        _runShown = (_runShown.Spins, paid, plainPaid);
        CoinsToCollectText.Value = Words.Compact(paid);
        RewardAmount.Value = Words.Compact(plainPaid);
    }

    public void UpdateSpinnerLevelText() => SpinnerLevelText.SetNumber(Words[TextId.SpinnerLevel], Play.SpinnerLevel, "");

    /// <summary>
    /// Takes the texts of <paramref name="upgrade"/>'s page, written again whenever the scene's play takes a level of
    /// it; the first three upgrades' texts keep their own names too.
    /// </summary>
    public void AddUpgradeTexts(Upgrade upgrade, UpgradeTexts texts)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        ArgumentNullException.ThrowIfNull(texts);
        _upgradeTexts[upgrade] = texts;
        Play[upgrade].Changed += _ => UpdateUpgradeTexts(upgrade);
        if (upgrade == Upgrades.Speed)
        {
            (SpeedLevelText, ActualSpeedText, UpgradeSpeedText, UpgradeSpeedPriceText) = (texts.Level, texts.Actual, texts.Next, texts.Price);
        }
        else if (upgrade == Upgrades.Grease)
        {
            (GreaseLevelText, ActualGreaseText, UpgradeGreaseText, UpgradeGreasePriceText) = (texts.Level, texts.Actual, texts.Next, texts.Price);
        }
        else if (upgrade == Upgrades.Restless)
        {
            (RestlessLevelText, ActualRestlessText, UpgradeRestlessText, UpgradeRestlessPriceText) = (texts.Level, texts.Actual, texts.Next, texts.Price);
            EarnEachMinuteText = texts.Note!;
        }
    }

    /// <summary>The level heading, the note, the current and next values and the price of <paramref name="upgrade"/>.</summary>
    public void UpdateUpgradeTexts(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        var texts = _upgradeTexts[upgrade];
        var bought = Play[upgrade];
        texts.Level.Value = Words.Format(TextId.UpgradeLevel, Words[upgrade.Title], Plain(bought.Level));
        if (upgrade.Note is { } note && texts.Note is { } noteText)
        {
            // The note reads the rate out in full, digit by digit, in every number form.
            noteText.Value = Words.Format(note, Plain(bought.Multiplier));
        }

        texts.Actual.Value = Words.Compact(bought.Multiplier);
        texts.Price.Value = Words.Compact(bought.Price);

        // The last level sold has no next level and no price: the page says so instead of offering one it cannot sell.
        bool maxed = bought.AtHighest;
        texts.Next.Value = maxed ? StatsTexts.None : Words.Compact(bought.Next);
        if (texts.Maxed is { } maxedText)
        {
            maxedText.GameObject.SetActive(maxed);
            foreach (var part in texts.ForSale ?? [])
            {
                part.SetActive(!maxed);
            }
        }

        if (texts.Buy is { } buy)
        {
            buy.Interactable = !maxed;
        }
    }

    /// <summary>Every text written so far, again, in the language and number form now chosen; a text not yet written stays empty.</summary>
    private void Rewrite()
    {
        if (SwipesLeftText.Value.Length > 0)
        {
            UpdateGameTexts();
        }
        else
        {
            CoinsText.Value = Words.Compact(PPM.LoadCoinsAmount());
        }

        if (_offlineShown is { } offline)
        {
            UpdateOfflinePanelTexts(offline);
        }

        if (UpgradeFillAmountText.Value.Length > 0)
        {
            ShowUpgradeFillAmountText();
        }

        // The card keeps the run it showed: only its words and number forms change.
        if (BestSpinsAmountText.Value.Length > 0)
        {
            BestSpinsAmountText.Value = Words[TextId.BestSpins] + Words.Compact(_bestShown);
            SpinsAmountText.Value = Words.Compact(_runShown.Spins);
            RewardAmount.Value = Words.Compact(_runShown.Plain);
            CoinsToCollectText.Value = Words.Compact(_runShown.Coins);
        }

        if (SpinnerLevelText.Value.Length > 0)
        {
            UpdateSpinnerLevelText();
        }

        foreach (var (upgrade, texts) in _upgradeTexts)
        {
            if (texts.Level.Value.Length > 0)
            {
                UpdateUpgradeTexts(upgrade);
            }
        }
    }

    public void UpdateSpeedUpgradeTexts() => UpdateUpgradeTexts(Upgrades.Speed);

    public void UpdateGreaseUpgradeTexts() => UpdateUpgradeTexts(Upgrades.Grease);

    public void UpdateRestlessUpgradeTexts() => UpdateUpgradeTexts(Upgrades.Restless);

    public void UpdateOfflinePanelTexts(int coinsEarned)
    {
        _offlineShown = coinsEarned;
        CoinsEarnedOfflineButtonText.Value = Words.Compact(coinsEarned);
        CoinsEarnedOfflineText.Value = Words.Compact(coinsEarned);
    }

    /// <summary>
    /// Below 1000 the plain integer; from 1000 on the value in thousands with at most one decimal and "k".
    /// The quotient is taken in single precision; its exact decimal value is rounded half up to 7 significant
    /// digits and that to tenths, half up again, so 1050 reads 1.1k although 1.05 is just below 1.05 as a float.
    /// </summary>
    public static string Abbreviate(int n)
    {
        Span<char> text = stackalloc char[AbbreviatedRoom];
        return new string(text[..Abbreviate(n, text)]);
    }

    /// <summary>
    /// <see cref="Abbreviate(int)"/> written into <paramref name="destination"/>, which has room for
    /// <see cref="AbbreviatedRoom"/> characters; returns how many it wrote.
    /// </summary>
    public static int Abbreviate(int n, Span<char> destination)
    {
        if (n < 1000)
        {
            n.TryFormat(destination, out int plain, provider: CultureInfo.InvariantCulture);
            return plain;
        }

        float q = n / 1000f;
        decimal exact = ExactDecimal(q);
        Span<char> digits = stackalloc char[20];
        ((long)q).TryFormat(digits, out int integerDigits, provider: CultureInfo.InvariantCulture);
        decimal seven = Math.Round(exact, Math.Max(0, 7 - integerDigits), MidpointRounding.AwayFromZero);
        decimal tenths = Math.Round(seven, 1, MidpointRounding.AwayFromZero);
        long whole = (long)decimal.Truncate(tenths);
        int tenth = (int)((tenths - whole) * 10m);
        whole.TryFormat(destination, out int length, provider: CultureInfo.InvariantCulture);
        if (tenth != 0)
        {
            string separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
            separator.AsSpan().CopyTo(destination[length..]);
            length += separator.Length;
            tenth.TryFormat(destination[length..], out int tenthLength, provider: CultureInfo.InvariantCulture);
            length += tenthLength;
        }

        destination[length] = 'k';
        return length + 1;
    }

    /// <summary>
    /// The float's value to the last digit. A float of 1 or more is m / 2^k with k at most 23, which is
    /// m * 5^k / 10^k: at most 24 + 54 bits, within a decimal's 96-bit mantissa and 28-digit scale.
    /// </summary>
    private static decimal ExactDecimal(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        int exponent = ((bits >> 23) & 0xFF) - 150;
        long mantissa = (bits & 0x7FFFFF) | 0x800000;
        if (exponent >= 0)
        {
            return mantissa << exponent;
        }

        int scale = -exponent;
        UInt128 digits = (UInt128)mantissa * UInt128Pow5(scale);
        return new decimal((int)(uint)digits, (int)(uint)(digits >> 32), (int)(uint)(digits >> 64), false, (byte)scale);
    }

    private static UInt128 UInt128Pow5(int power)
    {
        UInt128 result = 1;
        for (int i = 0; i < power; i++)
        {
            result *= 5;
        }

        return result;
    }

    /// <summary>The plain integer form: decimal digits, a leading "-" for negatives, no grouping.</summary>
    public static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>2^multiplier as the multiplier badge shows it.</summary>
    public string FactorText() => Factor(Play.Multiplier);

    /// <summary>
    /// 2^<paramref name="multiplier"/> in whole digits; the general float form would read "1.677722E+07" from 2^24 on.
    /// </summary>
    public static string Factor(int multiplier) => multiplier is >= 0 and < 63
        ? (1L << multiplier).ToString(CultureInfo.InvariantCulture)
        : MathF.Pow(2f, multiplier).ToString("G7", CultureInfo.InvariantCulture);
}
