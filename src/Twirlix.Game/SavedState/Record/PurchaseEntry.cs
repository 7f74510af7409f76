namespace Twirlix.Game.SavedState.Record;

/// <summary>A purchase or an unlock: the upgrade's key or "spinner", the level or spinner it gave, and its price (0 for an unlock).</summary>
public readonly record struct PurchaseEntry(long Id, long AtMs, string Item, int Level, int Price)
{
    public const string Spinner = "spinner";

    public bool IsPossible => Id > 0 && AtMs >= 0 && Item.Length is > 0 and <= 32 && Level >= 0 && Price >= 0;
}
