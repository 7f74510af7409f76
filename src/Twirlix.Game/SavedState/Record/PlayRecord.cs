using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;

namespace Twirlix.Game.SavedState.Record;

/// <summary>
/// The player's record of play: every finished run, purchase, unlock and offline payout, kept in tables of their own
/// in the store's file and written in the same transaction as the coins they explain (<see cref="Together"/>). The
/// last <see cref="EntriesKept"/> of each kind are kept in full; older ones are folded into their day's totals, so
/// the file stays small however long the game is played. It also follows the run being played: its swipes, its
/// peak and its speed over time, for the game-over card.
/// </summary>
public sealed class PlayRecord : Component
{
    public const int EntriesKept = 1000;

    /// <summary>Points of the speed curve of one run; a longer run keeps every other point and samples half as often.</summary>
    public const int CurvePoints = 96;

    private const float FirstSampleSeconds = 0.1f;

    /// <summary>The scene's play, whose speed figure the curve samples.</summary>
    public PlayState Play = null!;

    private readonly RecordData _data = new();
    private readonly float[] _curve = new float[CurvePoints];
    private readonly float[] _lastCurve = new float[CurvePoints];
    private RecordTables? _tables;
    private SqlitePreferenceStore? _store;
    private int _session;

    // The run being played.
    private bool _running;
    private int _swipes;
    private int _peak;
    private double _firstSwipeAt;
    private int _curveCount;
    private float _sampleEvery = FirstSampleSeconds;
    private double _nextSampleAt;

    // The last run stays open to the game-over card's choice until the next run starts.
    private bool _choiceOpen;

    public RecordData Data => _data;

    public RecordState State => _tables?.State ?? RecordState.Kept;

    /// <summary>This start's session number; the first start of a record is 1.</summary>
    public int Session => _session;

    /// <summary>Counts changes of the record, for whoever shows it to redraw only after one.</summary>
    public int Version { get; private set; }

    /// <summary>The speed figure over the last finished run, evenly spaced from its first swipe to rest.</summary>
    public ReadOnlySpan<float> LastCurve => _lastCurve.AsSpan(0, LastCurveCount);

    public int LastCurveCount { get; private set; }

    /// <summary>Runs after the last finished run has been recorded, with its entry.</summary>
    public event Action<RunEntry>? RunRecorded;

    /// <summary>Groups writes into one transaction with the rows this record adds in the scope.</summary>
    public Together Together() => _store?.Together() ?? default;

    /// <summary>A swipe of the current run was spent; the first one starts its clock.</summary>
    public void Swiped()
    {
        if (!_running)
        {
            _running = true;
            _swipes = 0;
            _peak = 0;
            _firstSwipeAt = Engine.Time;
            _curveCount = 0;
            _sampleEvery = FirstSampleSeconds;
            _nextSampleAt = _firstSwipeAt;
        }

        _swipes++;
    }

    /// <summary>The run ended and paid <paramref name="paid"/>; called inside the scope that saves those coins.</summary>
    public void RunEnded(int spins, int multiplierBefore, int multiplierAfter, int paid, int spinner)
    {
        Sample(Play.SpeedFigure);
        long lengthMs = _running ? (long)Math.Max(0.0, (Engine.Time - _firstSwipeAt) * 1000.0) : 0;
        var run = new RunEntry(NextId(_data.Runs.Count > 0 ? _data.Runs[^1].Id : 0), Now(), _session, _swipes, Math.Max(0, spins), _peak, lengthMs, Math.Max(0, multiplierBefore), Math.Max(multiplierBefore, multiplierAfter), Math.Max(0, paid), Plain: false, spinner);
        _running = false;
        _curve.AsSpan(0, _curveCount).CopyTo(_lastCurve);
        LastCurveCount = _curveCount;
        using (Together())
        {
            _data.Runs.Add(run);
            _tables?.InsertRun(run);
            while (_data.Runs.Count > EntriesKept)
            {
                var oldest = _data.Runs[0];
                var day = _data.Day(DayOf(oldest.EndedAtMs));
                day.Add(oldest);
                _tables?.WriteDay(day);
                _tables?.DeleteRun(oldest.Id);
                _data.Runs.RemoveAt(0);
            }

            WriteLastAt();
        }

        _choiceOpen = true;
        Changed();
        RunRecorded?.Invoke(run);
    }

    /// <summary>The card's plain choice took the multiplication back: the last run paid <paramref name="paid"/> after all.</summary>
    public void ChosePlain(int paid)
    {
        if (!_choiceOpen || _data.Runs.Count == 0)
        {
            return;
        }

        _choiceOpen = false;
        var run = _data.Runs[^1] with { Paid = Math.Max(0, paid), Plain = true };
        _data.Runs[^1] = run;
        _tables?.UpdateRun(run);
        Changed();
    }

    /// <summary>The next run starts: the last one's choice is made.</summary>
    public void RunStarted() => _choiceOpen = false;

    public void Purchased(string item, int level, int price)
    {
        ArgumentNullException.ThrowIfNull(item);
        var purchase = new PurchaseEntry(NextId(_data.Purchases.Count > 0 ? _data.Purchases[^1].Id : 0), Now(), item, Math.Max(0, level), Math.Max(0, price));
        using (Together())
        {
            _data.Purchases.Add(purchase);
            _tables?.InsertPurchase(purchase);
            while (_data.Purchases.Count > EntriesKept)
            {
                var oldest = _data.Purchases[0];
                var day = _data.Day(DayOf(oldest.AtMs));
                day.Add(oldest);
                _tables?.WriteDay(day);
                _tables?.DeletePurchase(oldest.Id);
                _data.Purchases.RemoveAt(0);
            }

            WriteLastAt();
        }

        Changed();
    }

    public void OfflinePaid(int awayMinutes, int coins)
    {
        var payout = new PayoutEntry(NextId(_data.Payouts.Count > 0 ? _data.Payouts[^1].Id : 0), Now(), Math.Max(0, awayMinutes), Math.Max(0, coins));
        using (Together())
        {
            _data.Payouts.Add(payout);
            _tables?.InsertPayout(payout);
            while (_data.Payouts.Count > EntriesKept)
            {
                var oldest = _data.Payouts[0];
                var day = _data.Day(DayOf(oldest.AtMs));
                day.Add(oldest);
                _tables?.WriteDay(day);
                _tables?.DeletePayout(oldest.Id);
                _data.Payouts.RemoveAt(0);
            }

            WriteLastAt();
        }

        Changed();
    }

    protected override void Awake()
    {
        if (Engine.Services.Preferences is SqlitePreferenceStore store)
        {
            _store = store;
            _tables = new RecordTables(_data, store, Log, () => Engine.Clock.UtcNow) { Loaded = OnLoaded };
            store.AddSection(_tables);
            _tables.Load();
        }

        if (_session == 0)
        {
            OnLoaded();
        }
    }

    protected override void OnDestroy()
    {
        if (_tables is not null)
        {
            _store?.RemoveSection(_tables);
        }
    }

    protected override void Update()
    {
        if (_running && !Play.RunEnded)
        {
            Sample(Play.SpeedFigure);
        }
    }

    private void Sample(int speed)
    {
        if (!_running)
        {
            return;
        }

        _peak = Math.Max(_peak, speed);
        if (Engine.Time < _nextSampleAt)
        {
            return;
        }

        if (_curveCount == CurvePoints)
        {
            // Every other point goes, and the rest stand twice as far apart: the curve always spans the whole run.
            for (int i = 0; i < CurvePoints / 2; i++)
            {
                _curve[i] = _curve[2 * i];
            }

            _curveCount = CurvePoints / 2;
            _sampleEvery *= 2f;
        }

        _curve[_curveCount++] = speed;
        _nextSampleAt = _firstSwipeAt + (_curveCount * (double)_sampleEvery);
    }

    private void OnLoaded()
    {
        if (_session == 0 || _data.Session < _session)
        {
            _session = Math.Max(_session, _data.Session + 1);
            _data.Session = _session;
            _tables?.WriteMeta("session", _session);
        }

        Changed();
    }

    private void Changed() => Version++;

    private static long NextId(long last) => last + 1;

    /// <summary>Now, or the latest time already given when the clock was set back: entries never go back in time.</summary>
    private long Now()
    {
        long now = new DateTimeOffset(Engine.Clock.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds();
        _data.LastAtMs = Math.Max(_data.LastAtMs, Math.Max(0, now));
        return _data.LastAtMs;
    }

    private void WriteLastAt() => _tables?.WriteMeta("last_at", _data.LastAtMs);

    private int DayOf(long atMs)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeMilliseconds(atMs).UtcDateTime, Engine.Clock.LocalZone);
        return (local.Year * 10000) + (local.Month * 100) + local.Day;
    }
}
