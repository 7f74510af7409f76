using System.Numerics;
using Twirlix.Engine;
using Twirlix.Engine.App;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene;

namespace Twirlix.Pacing;

/// <summary>One finished run as the player saw it.</summary>
public readonly record struct RunRecord(double PlayMinutes, int Spins, int Paid, int Multiplier, double SecondsFromLastSwipe, double Seconds);

/// <summary>One purchase or unlock, and how many runs the player saved up for it.</summary>
public readonly record struct PurchaseRecord(double PlayMinutes, string What, int Level, int Price, int RunsSaved, int SpeedLevel = 0, int GreaseLevel = 0);

/// <summary>The state at the end of one minute of play.</summary>
public readonly record struct MinuteRecord(int Minute, int Coins, int Speed, int Grease, int Restless, int RestlessRate, int Spinners, int Multiplier, int Purchases);

/// <summary>A break: its length in minutes and what the offline card paid for it.</summary>
public readonly record struct BreakRecord(double PlayMinutes, int Minutes, int Paid, int RestlessRate);

/// <summary>
/// Plays the real scene headless, frame by frame at 1/60 s, through the pointer as a player would: ten swipes a run
/// of 150 to 400 canvas units across the spinner, each drawn over six frames, 0.3 to 1.5 s apart; 领取 a second
/// after the card shows; then the model's purchases and the newest spinner. Every hour of play a 15-minute break,
/// every 8 hours a night of 8 hours instead: the game quits, the clock moves on, the game starts again on the same
/// save and the offline card is collected.
/// </summary>
public sealed class Simulation
{
    public const float Step = 1f / 60f;
    public const int SwipeFrames = 6;
    public const float ShortestSwipe = 150f;
    public const float LongestSwipe = 400f;
    public const float SoonestGap = 0.3f;
    public const float LatestGap = 1.5f;
    public const float CardReadingSeconds = 1f;
    public const int ShortBreakMinutes = 15;
    public const int NightMinutes = 8 * 60;
    public const int NightEveryHours = 8;

    private readonly PlayerModel _model;
    private readonly Random _random;
    private readonly MemoryPreferenceStore _store;
    private readonly ManualClock _clock;
    private readonly MemoryLog _log = new();
    private readonly int _seed;
    private readonly SpinLimits? _limits;
    private readonly float? _drag;
    // Every launch draws from it, as the game's launches read the art from its cache.
    private readonly ArtLibrary _art;
    private GameEngine _engine = null!;
    private GameScene _scene = null!;
    private long _frames;
    private long _runStartFrame;
    private long _lastSwipeFrame;
    private int _runsSincePurchase;
    private int _runSpins;
    private int _nextBreakHour = 1;

    public Simulation(PlayerModel model, int seed = 1, SpinLimits? limits = null, float? drag = null, IReadOnlyDictionary<string, int>? saved = null, ArtLibrary? art = null)
    {
        _art = art ?? new ArtLibrary();
        _limits = limits;
        _drag = drag;
        _model = model;
        _seed = seed;
        _random = new Random(seed);
        _store = new MemoryPreferenceStore(_log);
        foreach (var (key, value) in saved ?? new Dictionary<string, int>())
        {
            _store.SetInt(key, value);
        }
        _clock = new ManualClock(new DateTime(2026, 1, 5, 8, 0, 0, DateTimeKind.Utc));
        Launch();
    }

    public List<RunRecord> Runs { get; } = [];

    public List<PurchaseRecord> Purchases { get; } = [];

    public List<BreakRecord> Breaks { get; } = [];

    /// <summary>The state at the end of every minute of play.</summary>
    public List<MinuteRecord> Minutes { get; } = [];

    public double PlayMinutes => _frames * (double)Step / 60.0;

    public int Coins => _store.GetInt("COINS");

    public int ErrorLines => _log.Errors.Count();

    /// <summary>Plays until <paramref name="hours"/> hours of play have passed, then ends the run under way.</summary>
    public void Play(double hours)
    {
        long endFrame = (long)(hours * 3600.0 / Step);
        while (_frames < endFrame)
        {
            PlayRun(shop: true);
            if (PlayMinutes >= _nextBreakHour * 60.0 && _frames < endFrame)
            {
                TakeBreak(_nextBreakHour % NightEveryHours == 0 ? NightMinutes : ShortBreakMinutes);
                _nextBreakHour++;
            }
        }
    }

    /// <summary>
    /// One run on a fresh save at these levels, with the swipes of <paramref name="seed"/>: the same seed gives the
    /// same swipes at any levels. No spinner is chosen, so no double skill gives a swipe back.
    /// </summary>
    public static RunRecord TryRun(int speedLevel, int greaseLevel, int seed, SpinLimits? limits = null, float? drag = null, ArtLibrary? art = null)
    {
        var saved = new Dictionary<string, int>
        {
            [Upgrades.Speed.SavedKey] = speedLevel,
            [Upgrades.Grease.SavedKey] = greaseLevel,
        };
        var sim = new Simulation(PlayerModel.Cheapest, seed, limits, drag, saved, art);
        sim.PlayRun(shop: false);
        return sim.Runs[0];
    }

    private void Launch()
    {
        _engine = new GameEngine(new EngineServices
        {
            Log = _log,
            Preferences = _store,
            Clock = _clock,
            Random = new SeededRandom(_seed + Breaks.Count),
        });
        _scene = GameScene.Build(_engine, art: _art);
        Tick();

        // Numbers to try before they go into the scene.
        _scene.Stage.Control.limits = _limits ?? _scene.Stage.Control.limits;
        _scene.Stage.Control.angularDrag = _drag ?? _scene.Stage.Control.angularDrag;
    }

    private void Tick()
    {
        _engine.Tick(Step);
        _clock.UtcNow += TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        _frames++;
        if (_scene.Controller.GameState == State.GAME && _scene.Stage.Control.spinCounter > _runSpins)
        {
            _runSpins = _scene.Stage.Control.spinCounter;
        }
        if (_frames % 3600 == 0)
        {
            Minutes.Add(new MinuteRecord(
                Minutes.Count + 1,
                Coins,
                _scene.UM.speedLevel,
                _scene.UM.greaseLevel,
                _scene.UM.restlessLevel,
                _scene.UM.restlessMultiplier,
                Purchases.Count(p => p.What == "spinner"),
                _scene.Controller.multiplier,
                Purchases.Count));
        }
    }

    private void TickSeconds(double seconds)
    {
        for (int i = (int)Math.Ceiling(seconds / Step); i > 0; i--)
        {
            Tick();
        }
    }

    private void PlayRun(bool shop)
    {
        // Swiping opens half a second after the run starts.
        while (!_scene.Stage.Control.canSpin || _scene.Controller.GameState != State.GAME)
        {
            Tick();
        }

        _runStartFrame = _frames;
        _runSpins = 0;
        int coinsBefore = Coins;
        while (_scene.Stage.Control.swipesLeft > 0 && _scene.Controller.GameState == State.GAME)
        {
            Swipe();
            if (_scene.Stage.Control.swipesLeft > 0)
            {
                TickSeconds(SoonestGap + (_random.NextDouble() * (LatestGap - SoonestGap)));
            }
        }

        while (_scene.Controller.GameState != State.GAMEOVER)
        {
            Tick();
        }

        Runs.Add(new RunRecord(PlayMinutes, _runSpins, Coins - coinsBefore, _scene.Controller.multiplier, (_frames - _lastSwipeFrame) * (double)Step, (_frames - _runStartFrame) * (double)Step));
        _runsSincePurchase++;
        if (shop)
        {
            TickSeconds(CardReadingSeconds);
            Claim();
            Shop();
        }
    }

    private void Swipe()
    {
        float length = ShortestSwipe + ((float)_random.NextDouble() * (LongestSwipe - ShortestSwipe));
        float angle = (float)(_random.NextDouble() * Math.PI);
        var half = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (length / 2f);
        var from = GameScene.SpinnerCentre - half;
        var to = GameScene.SpinnerCentre + half;
        var pointer = _engine.Pointer;
        pointer.Press(from);
        Tick();
        for (int i = 1; i < SwipeFrames; i++)
        {
            pointer.MoveTo(Vector2.Lerp(from, to, i / (float)SwipeFrames));
            Tick();
        }

        pointer.Release(to);
        Tick();
        _lastSwipeFrame = _frames;
    }

    private void Click(Button button)
    {
        var at = new Vector2(button.Transform.Position.X, button.Transform.Position.Y);
        _engine.Pointer.Press(at);
        Tick();
        _engine.Pointer.Release(at);
        Tick();
    }

    private void Claim()
    {
        while (_scene.Controller.GameState == State.GAMEOVER)
        {
            Click(_scene.GameOver.CollectButton);
            if (_scene.Controller.GameState == State.GAMEOVER)
            {
                TickSeconds(0.25);
            }
        }
    }

    private void Shop()
    {
        var collection = _scene.Shop.Spinners.Manager;
        int newest = _scene.Shop.Spinners.Manager.spinnerLevel - 1;
        if (collection.CanUnlock(newest))
        {
            collection.UnlockSpinner(newest);
            collection.ChooseSpinner(newest);
            Purchases.Add(new PurchaseRecord(PlayMinutes, "spinner", newest, 0, 0));
        }

        while (true)
        {
            // A sold-out upgrade is not on offer: its price, held at the coins' limit, is no real price, and coins at
            // the limit would pick it for ever.
            var offers = Upgrades.All.Where(u => !_scene.Play[u].AtHighest).ToList();
            int pick = Player.NextPurchase(_model, Coins, [.. offers.Select(u => _scene.Play[u].Price)], offers.IndexOf(Upgrades.Speed));
            if (pick < 0)
            {
                break;
            }

            var upgrade = offers[pick];
            int price = _scene.Play[upgrade].Price;
            int level = _scene.Play[upgrade].Level;
            _scene.UM.TryUpgrade(upgrade);
            if (_scene.Play[upgrade].Level == level)
            {
                throw new InvalidOperationException($"the shop did not sell {upgrade.SavedKey} level {level + 1} for {price} with {Coins} coins");
            }

            Purchases.Add(new PurchaseRecord(PlayMinutes, upgrade.SavedKey, _scene.Play[upgrade].Level, price, _runsSincePurchase, _scene.Play[Upgrades.Speed].Level, _scene.Play[Upgrades.Grease].Level));
            _runsSincePurchase = 0;
        }
    }

    private void TakeBreak(int minutes)
    {
        _engine.Quit();
        _clock.UtcNow += TimeSpan.FromMinutes(minutes);
        Launch();
        int rate = _scene.UM.restlessMultiplier;
        int before = Coins;
        while (_scene.Offline.Panel.Alpha < 1f)
        {
            Tick();
        }

        TickSeconds(CardReadingSeconds);
        while (_scene.Offline.Panel.Alpha >= 1f)
        {
            Click(_scene.Offline.CollectButton);
        }

        Breaks.Add(new BreakRecord(PlayMinutes, minutes, Coins - before, rate));
    }
}
