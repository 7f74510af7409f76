using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Sharing;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;
using Twirlix.Game.Language;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Play;

/// <summary>
/// Owns the run state machine, the coin balance and the multiplier. A run starts with <see cref="SetGame"/>
/// (multiplied payout kept) or <see cref="SetGame2"/> (multiplication taken back); the spinner ends it with
/// <see cref="SetGameover"/>, which pays the run's spins times 2^multiplier. The state it owns is in the scene's
/// <see cref="PlayState"/>, under the rules' names here.
/// </summary>
public sealed class GameController : Component
{
    public PlayState Play = null!;

    /// <summary>The scene's store link; set by the scene.</summary>
    public Settings? Settings;

    public TextManager TM = null!;
    public SavedProgressManager PPM = null!;
    public ShopManager SM = null!;
    public UpgradeManager UM = null!;
    public PanelGroup GAMEOVER_CG = null!;
    public Image MultiplierImage = null!;
    public GameObject SoundObject = null!;
    public Image SoundImage = null!;
    public Sprite? SoundONSprite;
    public Sprite? SoundOFFSprite;

    /// <summary>Where the player is told what became of a control's action; none in a scene without it.</summary>
    public Toasts? Toasts;

    /// <summary>Keeps each run beside the coins it paid; none in a scene without it.</summary>
    public PlayRecord? Record;

    private float maxFill;
    private bool soundON;

    // What the latest game over actually added; differs from spins x factor only where the balance met its limit.
    private int _lastPayout;

    /// <summary>Spins one run needs to fill the multiplier bar.</summary>
    public float MaxFill => maxFill;

    public bool SoundOn => soundON;

    public State GameState { get => Play.Screen; set => Play.Screen = value; }

    public int multiplier { get => Play.Multiplier; set => Play.Multiplier = value; }

    public int COINS { get => Play.Coins; set => Play.Coins = value; }

    private int litterCONIS { get => Play.LastRunSpins; set => Play.LastRunSpins = value; }

    protected override void Start()
    {
        COINS = PPM.LoadCoinsAmount();
        SetGame();
        MultiplierImage.FillAmount = 0f;
        multiplier = PPM.LoadMultiplierValue();
        SetMaxFill();
        TM.HideUpgradeFillAmountText();
        soundON = true;
    }

    protected override void Update()
    {
        MultiplierImage.FillAmount = Play.Spins / maxFill;
        if (MultiplierImage.FillAmount == 1f)
        {
            TM.ShowUpgradeFillAmountText();
        }
    }

    /// <summary>
    /// The payout factor 2^multiplier, computed in single precision and truncated, as every payout uses it; from
    /// 2^31 on it stays at the largest 32-bit value.
    /// </summary>
    public int Factor() => Factor(multiplier);

    /// <summary>The payout factor for the exponent <paramref name="multiplier"/>.</summary>
    public static int Factor(int multiplier) => (int)MathF.Pow(2f, multiplier);

    public void SetMaxFill() => maxFill = (int)(25f * MathF.Pow(2f, multiplier));

    public void SetNextMultiplier()
    {
        multiplier++;
        PPM.SaveMultiplierValue(multiplier);
        SetMaxFill();
        MultiplierImage.FillAmount = 0f;
    }

    public void SetGameover()
    {
        // The raised multiplier, the coins and the run's entry are committed together or not at all.
        using var together = Record?.Together() ?? default;
        int multiplierBefore = multiplier;
        GameState = State.GAMEOVER;
        EnableCG(GAMEOVER_CG);
        if (MultiplierImage.FillAmount == 1f)
        {
            SetNextMultiplier();
        }

        TM.UpdateGameoverTexts();
        int before = COINS;
        int earned = CoinMath.Multiply(Play.Spins, Factor());
        COINS = CoinMath.Add(COINS, earned);
        _lastPayout = CoinMath.Subtract(COINS, before);
        litterCONIS = Play.Spins;
        PPM.SaveCoinsAmount(COINS);
        Record?.RunEnded(Play.Spins, multiplierBefore, multiplier, _lastPayout, PPM.LoadChosenSpinner());
        if (_lastPayout < earned)
        {
            // The balance met its limit: the card shows what the run really added, and the player is told why.
            TM.UpdatePaidText(_lastPayout, CoinMath.Subtract(CoinMath.Add(before, Play.Spins), before));
            TellCoinLimit();
        }
        UM.CheckIfUpgradeAvailable();
        TM.HideUpgradeFillAmountText();
        SM.CloseShopPanelMethod();
        Invoke(DisableSpinningAfterSomeTime, 0.3f);
    }

    /// <summary>Tells the player the balance stands at its limit, so later pay adds nothing.</summary>
    public void TellCoinLimit() => Toasts?.Show(TextId.CoinLimit, 5f);

    public void SetGame()
    {
        Record?.RunStarted();
        BeginRun();
        TM.UpdateGameTexts();
        Invoke(CanSpinAfterSomeTime, 0.5f);
        Log.Info("进游戏立刻 播放广告");
    }

    public void SetGame2()
    {
        using var together = Record?.Together() ?? default;
        BeginRun();
        // Takes back what the game over added and pays the plain spins instead: spins x (factor - 1) in every run
        // that kept within the limits.
        int before = COINS;
        COINS = CoinMath.Subtract(COINS, _lastPayout);
        COINS = CoinMath.Add(COINS, litterCONIS);
        PPM.SaveCoinsAmount(COINS);
        Record?.ChosePlain(CoinMath.Add(_lastPayout, CoinMath.Subtract(COINS, before)));
        Record?.RunStarted();
        TM.UpdateGameTexts();
        Invoke(CanSpinAfterSomeTime, 0.5f);
    }

    public void SetShop()
    {
        GameState = State.SHOP;
        DisableCG(GAMEOVER_CG);
    }

    public void EnableCG(PanelGroup group) => group.Show();

    public void DisableCG(PanelGroup group) => group.Hide();

    public void ChangeSoundState()
    {
        soundON = !soundON;
        SoundImage.Sprite = soundON ? SoundONSprite : SoundOFFSprite;
        SoundObject.SetActive(soundON);
    }

    public void RateGame()
    {
        var settings = Settings ?? throw new InvalidOperationException("the scene has no Settings");
        string link = settings.GetStoreLink();
        if (Engine.UrlOpener.Open(link))
        {
            return;
        }

        // Nothing here opens links: the player gets the link to open elsewhere, and is told so.
        if (Engine.Clipboard.SetText(link))
        {
            Toasts?.Show(TextId.StoreLinkCopied);
        }
        else
        {
            Log.Info("the store link could not be put on the clipboard either: shown instead");
            Toasts?.Show(FeedbackTexts.StoreLinkShown(Toasts.Words.Table, link), 6f);
        }
    }

    public void IShowInterstitialAd() => Log.Info("点击获得更多 播放广告");

    /// <summary>
    /// Lets swipes in as the new run begins, unless the shop was opened in the meantime: it covers the spinner, and
    /// its closing lets them in.
    /// </summary>
    public void CanSpinAfterSomeTime()
    {
        if (SM.panelState is PanelState.CLOSED or PanelState.CLOSING)
        {
            Play.CanSpin = true;
        }
    }

    public void DisableSpinningAfterSomeTime() => Play.CanSpin = false;

    private void BeginRun()
    {
        GameState = State.GAME;
        DisableCG(GAMEOVER_CG);
        Play.Spins = 0;
        Play.RunEnded = false;
    }
}
