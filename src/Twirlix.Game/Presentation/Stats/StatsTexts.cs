using System.Globalization;
using Twirlix.Game.Language;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Presentation.Stats;

/// <summary>How the statistics page and the run's curve write their numbers, in the words of a language's table.</summary>
public static class StatsTexts
{
    public const string None = "—";

    public static string Note(TextTable words, RecordState state, int skipped, long folded)
    {
        ArgumentNullException.ThrowIfNull(words);
        string note = state switch
        {
            RecordState.Newer => words[TextId.StatsNewer],
            RecordState.SetAside => words[TextId.StatsSetAside],
            RecordState.Unavailable => words[TextId.StatsUnavailable],
            _ => "",
        };
        if (skipped > 0)
        {
            note += (note.Length > 0 ? "\n" : "") + words.Format(TextId.StatsSkipped, skipped);
        }

        if (folded > 0 && note.Length == 0)
        {
            note = words.Format(TextId.StatsFolded, folded);
        }

        return note;
    }

    /// <summary>A count or amount in the number form the player chose; a sum past 32 bits goes on growing.</summary>
    public static string Number(NumberForm form, long value) => NumberForms.Write(form, value);

    public static string Speed(TextTable words, int figure)
    {
        ArgumentNullException.ThrowIfNull(words);
        return figure.ToString(CultureInfo.InvariantCulture) + words[TextId.SpeedUnit];
    }

    /// <summary>A length of play: seconds, minutes and seconds, or hours and minutes.</summary>
    public static string Duration(TextTable words, long milliseconds)
    {
        ArgumentNullException.ThrowIfNull(words);
        long seconds = Math.Max(0, milliseconds) / 1000;
        return seconds < 60 ? words.Format(TextId.DurationSeconds, seconds)
            : seconds < 3600 ? words.Format(TextId.DurationMinutes, seconds / 60, seconds % 60)
            : words.Format(TextId.DurationHours, seconds / 3600, seconds % 3600 / 60);
    }

    /// <summary>Coins per minute of play, or a dash when nothing was played.</summary>
    public static string PerMinute(NumberForm form, long coins, long playMs) => playMs <= 0 ? None : Number(form, PerMinuteValue(coins, playMs));

    public static long PerMinuteValue(long coins, long playMs) => playMs <= 0 ? 0 : (long)(coins / (playMs / 60000.0));
}
