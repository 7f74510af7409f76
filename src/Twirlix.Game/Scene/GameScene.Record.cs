using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Scene;

/// <summary>The record of play: where runs, purchases, unlocks and payouts are told to it, and where it is shown.</summary>
public sealed partial class GameScene
{
    public PlayRecord Record { get; private set; } = null!;

    private void ComposeRecord()
    {
        Record = _progress.AddComponent<PlayRecord>();
        // It samples the speed the spinner has just published.
        Record.UpdateOrder = ReadsPlayOrder;
        (GC.Record, UM.Record, Restless.Record) = (Record, Record, Record);
        Stage.Control.Swiped = Record.Swiped;
        Shop.Spinners.Manager.Unlocked += i => Record.Purchased(PurchaseEntry.Spinner, i, 0);
    }
}
