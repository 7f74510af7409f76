/*
 * Turns the play record into the text and chart points of the statistics page. Update compares the
 * record's version with the one last written and calls Refresh when they differ, which fills the
 * texts first, then the coin chart, the spin chart and the table of runs. A change of language
 * resets the remembered version, so it takes the same path as a change of the record. Both chart
 * methods fill the same two buffers in turn, which works because PlotMesh copies the points it is
 * given. Choosing a view switches which of the three groups is active and writes no numbers.
 */
using System.Globalization;
using System.Text;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Presentation.Stats;

/// <summary>
/// Fills the statistics page from the record: the totals, the bests, this session against the last, the two charts
/// and the last 20 runs. It rewrites them only while the page is shown and only after the record changed, so a shown
/// page costs a version check a frame and allocates nothing.
/// </summary>
public sealed class StatsBoard : Component
{
    public const int TableRuns = 20;
    public const int BarRuns = 50;

    /// <summary>The charted stretch of play: up to this many buckets of runs, after the folded days.</summary>
    private const int RunBuckets = 60;
    /// <summary>
    /// Together with RunBuckets this gives at most 100 points, which fits the 128 of
    /// PlotMesh.MaxPoints. Raising either one must keep the sum within that.
    /// </summary>
    private const int DaysCharted = 40;

    /// <summary>
    /// Scratch space for one chart at a time; the contents mean nothing once SetLine or SetBars has
    /// returned.
    /// </summary>
    private readonly float[] _xs = new float[PlotMesh.MaxPoints];
    private readonly float[] _ys = new float[PlotMesh.MaxPoints];
    /// <summary>
    /// The record version last written to the page. -1 stands for none, which relies on
    /// Record.Version not taking that value.
    /// </summary>
    private int _shownVersion = -1;

    public PlayRecord Record = null!;
    public Words Words = null!;
    public PanelGroup Page = null!;
    public PanelGroup OverviewView = null!;
    public PanelGroup ChartsView = null!;
    public PanelGroup RecentView = null!;

    public Text TotalsLeft = null!;
    public Text TotalsRight = null!;
    public Text BestSpins = null!;
    public Text BestPay = null!;
    public Text PeakSpeed = null!;
    public Text ThisSession = null!;
    public Text LastSession = null!;
    public Text Note = null!;

    public PlotMesh CoinsChart = null!;
    public Text CoinsTop = null!;
    public Text CoinsEnd = null!;
    public PlotMesh SpinsChart = null!;
    public Text SpinsTop = null!;
    public Text ChartsEmpty = null!;

    /// <summary>
    /// Filled by index in FillTable: run number, spins, pay, length. Both arrays need at least four
    /// texts before the first Refresh.
    /// </summary>
    public Text[] Columns = [];
    public Text[] Averages = [];

    /// <summary>The view the page shows; the overview at first.</summary>
    public PanelGroup Shown { get; private set; } = null!;

    public void ShowOverview() => ShowView(OverviewView);

    public void ShowCharts() => ShowView(ChartsView);

    public void ShowRecent() => ShowView(RecentView);

    /// <summary>
    /// Selects the overview, so a view chosen before Start is replaced. The groups and Words must
    /// be assigned by then.
    /// </summary>
    protected override void Start()
    {
        ShowView(OverviewView);
        // Every number is written in words of the language; a change of language writes them again.
        Words.Changed += Invalidate;
    }

    /// <summary>
    /// Undoes the subscription made in Start; otherwise Words would keep a reference to this board
    /// and go on calling it.
    /// </summary>
    protected override void OnDestroy() => Words.Changed -= Invalidate;

    /// <summary>
    /// Writes nothing itself: the next Update that finds the page shown does the work, so a hidden
    /// page waits until it is opened.
    /// </summary>
    private void Invalidate() => _shownVersion = -1;

    protected override void Update()
    {
        if (Page.IsShown && _shownVersion != Record.Version)
        {
            Refresh();
        }
    }

    /// <summary>Writes every text and chart from the record as it is now.</summary>
    public void Refresh()
    {
        // Noted before anything is read, so a version change during the rewrite still differs at
        // the next Update.
        _shownVersion = Record.Version;
        var words = Words.Table;
        var data = Record.Data;
        var totals = data.Totals();
        // Each part is one line of a single text, so the order here sets the rows. Away time is
        // kept in minutes and Duration takes milliseconds, hence the factor of 60000.
        TotalsLeft.Value = string.Join('\n', StatsTexts.Number(Words.Numbers, totals.Runs), StatsTexts.Number(Words.Numbers, totals.Spins), StatsTexts.Duration(words, totals.PlayMs), StatsTexts.Duration(words, totals.AwayMinutes * 60000));
        // Away coins are taken out of the rate, as they were not earned during PlayMs: 900 earned
        // with 300 of them away, over 120000 ms, gives 300 a minute.
        TotalsRight.Value = string.Join('\n', StatsTexts.Number(Words.Numbers, totals.Earned), StatsTexts.Number(Words.Numbers, totals.Spent), StatsTexts.PerMinute(Words.Numbers, totals.Earned - totals.AwayCoins, totals.PlayMs), StatsTexts.Number(Words.Numbers, totals.AwayCoins));
        BestSpins.Value = StatsTexts.Number(Words.Numbers, totals.BestSpins);
        BestPay.Value = StatsTexts.Number(Words.Numbers, totals.BestPay);
        PeakSpeed.Value = StatsTexts.Speed(words, totals.PeakSpeed);
        ThisSession.Value = SessionColumn(words, Record.Session);
        // Finds the highest session number below the current one among the runs kept. With runs
        // from sessions 3, 5 and 7 and 7 current, that is 5. Zero means none was found.
        int last = 0;
        foreach (var run in data.Runs)
        {
            if (run.Session < Record.Session)
            {
                last = Math.Max(last, run.Session);
            }
        }

        // Five dashes match the five lines of SessionColumn, so the rows stay level.
        LastSession.Value = last > 0 ? SessionColumn(words, last) : string.Join('\n', Enumerable.Repeat(StatsTexts.None, 5));
        long folded = 0;
        foreach (var day in data.Days.Values)
        {
            folded += day.Runs;
        }

        // The folded count appears only when there is no other note to show.
        Note.Value = StatsTexts.Note(words, Record.State, data.Skipped, folded);
        FillCoinsChart(words, data);
        FillSpinsChart(data);
        FillTable(words, data);
    }

    private void ShowView(PanelGroup view)
    {
        Shown = view;
        foreach (var each in (ReadOnlySpan<PanelGroup>)[OverviewView, ChartsView, RecentView])
        {
            if (each == view)
            {
                each.GameObject.SetActive(true);
                each.Show();
            }
            else
            {
                each.Hide();
                // Out of the frame's walk while hidden, as the page's other views cost nothing then.
                each.GameObject.SetActive(false);
            }
        }
    }

    private string SessionColumn(TextTable words, int session)
    {
        long runs = 0, spins = 0, paid = 0, ms = 0;
        foreach (var run in Record.Data.Runs)
        {
            if (run.Session == session)
            {
                runs++;
                spins += run.Spins;
                paid += run.Paid;
                ms += run.LengthMs;
            }
        }

        // A session without runs shows zeros, and a dash for the rate because no time was played.
        return string.Join('\n', StatsTexts.Number(Words.Numbers, runs), StatsTexts.Number(Words.Numbers, spins), StatsTexts.Number(Words.Numbers, paid), StatsTexts.Duration(words, ms), StatsTexts.PerMinute(Words.Numbers, paid, ms));
    }

    /// <summary>Coins per minute of play, each point one stretch of play: a folded day, then buckets of the runs kept.</summary>
    private void FillCoinsChart(TextTable words, RecordData data)
    {
        int n = 0;
        double playMs = 0;
        var days = data.Days.Values.ToArray();
        for (int i = Math.Max(0, days.Length - DaysCharted); i < days.Length; i++)
        {
            // A day without play time has no width on the axis and no rate, so it gets no point.
            if (days[i].PlayMs > 0)
            {
                playMs += days[i].PlayMs;
                // Holds the play time up to the end of this stretch for now; it becomes a fraction
                // once the total is known.
                _xs[n] = (float)playMs;
                _ys[n++] = StatsTexts.PerMinuteValue(days[i].Paid, days[i].PlayMs);
            }
        }

        var runs = data.Runs;
        // Rounds up so the runs fit in RunBuckets: 60 runs give 1 per bucket, 61 give 2 and so 31
        // buckets. The minimum of 1 keeps the loop's step above zero.
        int perBucket = Math.Max(1, (runs.Count + RunBuckets - 1) / RunBuckets);
        for (int start = 0; start < runs.Count && n < PlotMesh.MaxPoints; start += perBucket)
        {
            long paid = 0, ms = 0;
            for (int i = start; i < Math.Min(runs.Count, start + perBucket); i++)
            {
                paid += runs[i].Paid;
                ms += runs[i].LengthMs;
            }

            if (ms > 0)
            {
                playMs += ms;
                _xs[n] = (float)playMs;
                _ys[n++] = StatsTexts.PerMinuteValue(paid, ms);
            }
        }

        // Max throws on an empty sequence, so an empty chart passes 0 and gets NiceTop's default
        // of 10.
        float top = NiceTop(n == 0 ? 0f : _ys.AsSpan(0, n).ToArray().Max());
        for (int i = 0; i < n; i++)
        {
            // Stretches of 60000 and 180000 ms end at 60000 and 240000, which become 0.25 and 1.
            // Long stretches therefore take more width, and the last point lies at the right edge.
            _xs[i] = playMs > 0 ? _xs[i] / (float)playMs : 0f;
        }

        CoinsChart.SetLine(_xs.AsSpan(0, n), _ys.AsSpan(0, n), top);
        CoinsTop.Value = StatsTexts.Number(Words.Numbers, (long)top);
        // The play time charted, which leaves out folded days before the last DaysCharted.
        CoinsEnd.Value = words.Format(TextId.StatsPlayTime, StatsTexts.Duration(words, (long)playMs));
        ChartsEmpty.Value = n == 0 ? words[TextId.StatsNoRuns] : "";
    }

    private void FillSpinsChart(RecordData data)
    {
        var runs = data.Runs;
        // Keeps the latest BarRuns runs, oldest at the left.
        int first = Math.Max(0, runs.Count - BarRuns);
        int n = 0;
        float most = 0f;
        for (int i = first; i < runs.Count; i++)
        {
            _ys[n] = runs[i].Spins;
            most = MathF.Max(most, _ys[n++]);
        }

        float top = NiceTop(most);
        SpinsChart.SetBars(_ys.AsSpan(0, n), top);
        SpinsTop.Value = StatsTexts.Number(Words.Numbers, (long)top);
    }

    private void FillTable(TextTable words, RecordData data)
    {
        var runs = data.Runs;
        int first = Math.Max(0, runs.Count - TableRuns);
        var number = new StringBuilder();
        var spins = new StringBuilder();
        var pay = new StringBuilder();
        var length = new StringBuilder();
        long spinSum = 0, paySum = 0, lengthSum = 0;
        // Newest first, numbered as the player has played them.
        for (int i = runs.Count - 1; i >= first; i--)
        {
            var run = runs[i];
            string separator = i == runs.Count - 1 ? "" : "\n";
            number.Append(separator).Append((RunNumber(data, i)).ToString(CultureInfo.InvariantCulture));
            spins.Append(separator).Append(StatsTexts.Number(Words.Numbers, run.Spins));
            pay.Append(separator).Append(StatsTexts.Number(Words.Numbers, run.Paid)).Append(run.Plain ? " ·" : "");
            length.Append(separator).Append(StatsTexts.Duration(words, run.LengthMs));
            spinSum += run.Spins;
            paySum += run.Paid;
            lengthSum += run.LengthMs;
        }

        Columns[0].Value = number.ToString();
        Columns[1].Value = spins.ToString();
        Columns[2].Value = pay.ToString();
        Columns[3].Value = length.ToString();
        // The averages cover just the rows shown. They use whole-number division, so 10 spins over
        // 3 runs gives 3, and zero rows must be caught before dividing.
        int count = runs.Count - first;
        Averages[0].Value = words[TextId.StatsAverage];
        Averages[1].Value = count == 0 ? StatsTexts.None : StatsTexts.Number(Words.Numbers, spinSum / count);
        Averages[2].Value = count == 0 ? StatsTexts.None : StatsTexts.Number(Words.Numbers, paySum / count);
        Averages[3].Value = count == 0 ? StatsTexts.None : StatsTexts.Duration(words, lengthSum / count);
    }

    /// <summary>The run's place in all the player's runs, the folded ones included.</summary>
    private static long RunNumber(RecordData data, int index)
    {
        long folded = 0;
        foreach (var day in data.Days.Values)
        {
            folded += day.Runs;
        }

        // The index counts from zero within the runs kept, so with 300 folded runs index 4 is run
        // 305.
        return folded + index + 1;
    }

    /// <summary>A round top for an axis: 1, 2 or 5 times a power of ten, at or above the value.</summary>
    public static float NiceTop(float value)
    {
        // Written as a negation so that NaN, like zero and negatives, gets the default top; the
        // logarithm below needs a positive value.
        if (!(value > 0f))
        {
            return 10f;
        }

        // The power of ten at or below the value: 37 gives 10, and the steps 10, 20, 50 stop at
        // 50. For 730 it is 100, and the last step gives 1000.
        float power = MathF.Pow(10f, MathF.Floor(MathF.Log10(value)));
        foreach (float step in (ReadOnlySpan<float>)[1f, 2f, 5f, 10f])
        {
            if (value <= step * power)
            {
                return step * power;
            }
        }

        // Reached when rounding in Log10 or Pow leaves the power too small for every step.
        return 10f * power;
    }
}
