/*
 * Turns the play record into compact JSON text and back, so that it can travel inside an exported
 * save. RecordTables.Export calls Write, and RecordTables.Replace calls Read on a fresh RecordData
 * before it builds any statement, so text refused here changes no table. Rows carry no names, only
 * positions: the order in which Write puts values down must match the indexes Read uses, and a
 * change to one needs the same change to the other. No state is kept between calls.
 */
using System.Text;
using System.Text.Json;

namespace Twirlix.Game.SavedState.Record;

/// <summary>
/// The record in an exported save, one compact JSON object: <c>version</c>, <c>session</c>, <c>lastAt</c>, and
/// <c>runs</c>, <c>purchases</c>, <c>payouts</c>, <c>days</c> as arrays of rows, each row an array in the column order
/// of its table. Reading checks every value against what play can make and throws <see cref="FormatException"/> otherwise.
/// </summary>
public static class RecordJson
{
    public static string Write(RecordData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream();
        // The writer buffers, and the end of this block flushes it into the stream. The text may
        // be taken from the stream only after that, or its end would be missing.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("version", RecordTables.SchemaVersion);
            json.WriteNumber("session", data.Session);
            json.WriteNumber("lastAt", data.LastAtMs);
            json.WriteStartArray("runs");
            foreach (var r in data.Runs)
            {
                // Plain goes out as 1 or 0 because Row takes only numbers.
                Row(json, r.Id, r.EndedAtMs, r.Session, r.Swipes, r.Spins, r.PeakSpeed, r.LengthMs, r.MultiplierBefore, r.MultiplierAfter, r.Paid, r.Plain ? 1 : 0, r.Spinner);
            }

            json.WriteEndArray();
            json.WriteStartArray("purchases");
            foreach (var p in data.Purchases)
            {
                // Written out by hand because Item is text, which Row cannot take.
                json.WriteStartArray();
                json.WriteNumberValue(p.Id);
                json.WriteNumberValue(p.AtMs);
                json.WriteStringValue(p.Item);
                json.WriteNumberValue(p.Level);
                json.WriteNumberValue(p.Price);
                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WriteStartArray("payouts");
            foreach (var p in data.Payouts)
            {
                Row(json, p.Id, p.AtMs, p.AwayMinutes, p.Coins);
            }

            json.WriteEndArray();
            json.WriteStartArray("days");
            foreach (var d in data.Days.Values)
            {
                Row(json, d.Day, d.Runs, d.Spins, d.Paid, d.PlayMs, d.BestSpins, d.BestPay, d.PeakSpeed, d.Purchases, d.Spent, d.Payouts, d.AwayMinutes, d.AwayCoins);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Fills <paramref name="into"/> from <paramref name="text"/>, or throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static void Read(string text, RecordData into)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(into);
        // Emptied first, so the text replaces what was there instead of adding to it; a day
        // already present would also make TryAdd fail below.
        into.Clear();
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            long version = root.GetProperty("version").GetInt64();
            // Refused before any row is read, since a newer layout could hold other values at the
            // same positions. With SchemaVersion 1, a version of 2 stops here.
            if (version > RecordTables.SchemaVersion)
            {
                throw new FormatException("its play record is from a newer game");
            }

            into.Session = root.GetProperty("session").GetInt32();
            into.LastAtMs = root.GetProperty("lastAt").GetInt64();
            // Ids must be unique within a kind, as they are the primary keys of its table. The set
            // is cleared between kinds because each is numbered on its own: run 1 and purchase 1
            // may both exist.
            var ids = new HashSet<long>();
            foreach (var row in root.GetProperty("runs").EnumerateArray())
            {
                var run = new RunEntry(L(row, 0), L(row, 1), I(row, 2), I(row, 3), I(row, 4), I(row, 5), L(row, 6), I(row, 7), I(row, 8), I(row, 9), I(row, 10) != 0, I(row, 11));
                Check(run.IsPossible && ids.Add(run.Id), "a run");
                into.Runs.Add(run);
            }

            ids.Clear();
            foreach (var row in root.GetProperty("purchases").EnumerateArray())
            {
                var purchase = new PurchaseEntry(L(row, 0), L(row, 1), row[2].GetString() ?? "", I(row, 3), I(row, 4));
                Check(purchase.IsPossible && ids.Add(purchase.Id), "a purchase");
                into.Purchases.Add(purchase);
            }

            ids.Clear();
            foreach (var row in root.GetProperty("payouts").EnumerateArray())
            {
                var payout = new PayoutEntry(L(row, 0), L(row, 1), I(row, 2), I(row, 3));
                Check(payout.IsPossible && ids.Add(payout.Id), "a payout");
                into.Payouts.Add(payout);
            }

            foreach (var row in root.GetProperty("days").EnumerateArray())
            {
                var day = new DayTotals
                {
                    Day = I(row, 0), Runs = L(row, 1), Spins = L(row, 2), Paid = L(row, 3), PlayMs = L(row, 4), BestSpins = I(row, 5),
                    BestPay = I(row, 6), PeakSpeed = I(row, 7), Purchases = L(row, 8), Spent = L(row, 9), Payouts = L(row, 10),
                    AwayMinutes = L(row, 11), AwayCoins = L(row, 12),
                };
                // The day is stored as part of the check: TryAdd runs only for a possible day and
                // returns false when the same day came earlier in the text.
                Check(day.IsPossible && into.Days.TryAdd(day.Day, day), "a day");
            }

            Check(into.Session >= 0 && into.LastAtMs >= 0, "its session");
            // RecordData holds entries oldest first, while the text may list them in any order:
            // ids 3, 1, 2 become 1, 2, 3. Days need no sorting, as their dictionary orders itself
            // by key.
            into.Runs.Sort((a, b) => a.Id.CompareTo(b.Id));
            into.Purchases.Sort((a, b) => a.Id.CompareTo(b.Id));
            into.Payouts.Sort((a, b) => a.Id.CompareTo(b.Id));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            // The filter covers broken JSON, a missing property, a value of the wrong kind and a
            // row that is too short. A FormatException is not in it, so the ones thrown above
            // reach the caller with their own message.
            into.Clear();
            throw new FormatException("its play record cannot be read", e);
        }
    }

    private static void Row(Utf8JsonWriter json, params long[] values)
    {
        json.WriteStartArray();
        foreach (long value in values)
        {
            json.WriteNumberValue(value);
        }

        json.WriteEndArray();
    }

    private static long L(JsonElement row, int i) => row[i].GetInt64();

    /// <summary>
    /// A number that does not fit 32 bits makes GetInt32 throw FormatException, which is already
    /// what callers of Read expect.
    /// </summary>
    private static int I(JsonElement row, int i) => row[i].GetInt32();

    private static void Check(bool good, string what)
    {
        if (!good)
        {
            throw new FormatException($"{what} in its play record holds values play cannot make");
        }
    }
}
