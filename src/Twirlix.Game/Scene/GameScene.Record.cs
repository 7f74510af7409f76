using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Stats;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Scene;

/// <summary>The record of play: where runs, purchases, unlocks and payouts are told to it, and where it is shown.</summary>
public sealed partial class GameScene
{
    public PlayRecord Record { get; private set; } = null!;

    private void ComposeRecord()
    {
        // It samples the speed the spinner has just published.
        Record.UpdateOrder = ReadsPlayOrder;
        (Controller.Record, UM.Record, Restless.Record) = (Record, Record, Record);
        Stage.Control.Swiped = Record.Swiped;
        Shop.Spinners.Manager.Unlocked += i => Record.Purchased(PurchaseEntry.Spinner, i, 0);
        Record.RunRecorded += ShowRunCurve;
        Words.Changed += () =>
        {
            if (_lastRun is { } run)
            {
                ShowRunCurve(run);
            }
        };
    }

    private RunEntry? _lastRun;

    private void ShowRunCurve(RunEntry run)
    {
        _lastRun = run;
        GameOver.Curve.SetLine(Record.LastCurve, StatsBoard.NiceTop(run.PeakSpeed));
        GameOver.CurvePeak.Value = Words.Format(TextId.StatsPeak, StatsTexts.Speed(Words.Table, run.PeakSpeed));
        GameOver.CurveLength.Value = StatsTexts.Duration(Words.Table, run.LengthMs);
    }
}
