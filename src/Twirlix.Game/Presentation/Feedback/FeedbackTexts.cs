using System.Globalization;
using Twirlix.Engine.Storage;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>The toasts, the import card and the notices that are put together from values, in a language's words.</summary>
public static class FeedbackTexts
{
    public static string StoreLinkShown(TextTable words, string link) => Words(words).Format(TextId.StoreLinkShown, link);

    public static string ScreenshotSaved(TextTable words, string fileName, bool copied) =>
        Words(words).Format(TextId.ScreenshotSaved, fileName) + (copied ? words[TextId.PathCopied] : "");

    public static string Exported(TextTable words, string path, bool copied) =>
        Words(words).Format(TextId.Exported, Path.GetFileName(path)) + (copied ? words[TextId.PathCopied] : "\n" + Path.GetDirectoryName(path));

    /// <summary>What a dropped save holds.</summary>
    /// <remarks>Levels read as the shop shows them (a level never saved is the first); the factor is 2 to the saved multiplier.</remarks>
    public static string Summary(TextTable words, NumberForm numbers, SaveSummary s, DateTimeOffset exportedAt, int spinnerCount)
    {
        ArgumentNullException.ThrowIfNull(words);
        string upgrades = string.Join("  ", s.Upgrades.Select(u => words.Format(TextId.ImportUpgradeLevel, words[u.Upgrade.Tab.Label], Level(u.Level))));
        string factor = TextManager.Factor(Math.Max(s.Multiplier, 0));
        return Words(words).Format(
            TextId.ImportSummary,
            exportedAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            NumberForms.Write(numbers, s.Coins),
            factor,
            upgrades,
            s.UnlockedSpinners,
            spinnerCount,
            NumberForms.Write(numbers, s.BestSpins));
    }

    /// <summary>Why a dropped file was not taken; nothing was changed.</summary>
    public static string Refused(TextTable words, SaveFileProblem problem) => Words(words)[problem switch
    {
        SaveFileProblem.NewerFormat => TextId.RefusedNewer,
        SaveFileProblem.Damaged => TextId.RefusedDamaged,
        SaveFileProblem.Unreadable => TextId.RefusedUnreadable,
        _ => TextId.RefusedForeign,
    }];

    private static int Level(int saved) => Math.Max(1, saved);

    /// <summary>The line on the import card that names the values brought into range.</summary>
    public static string Adjusted(TextTable words, IReadOnlyCollection<SaveAdjustment> adjustments)
    {
        ArgumentNullException.ThrowIfNull(adjustments);
        return Words(words).Format(TextId.ImportAdjusted, string.Join(words[TextId.ListJoin], adjustments.Select(a => a.Key switch
        {
            "COINS" => words[TextId.ValueCoins],
            "MULTIPLIER" => words[TextId.ValueMultiplier],
            "BESTSPINAMOUNT" => words[TextId.ValueBest],
            "EXITDATETIME" => words[TextId.ValueExitTime],
            _ => Upgrades.All.FirstOrDefault(u => u.SavedKey == a.Key) is { } upgrade ? words[upgrade.Name] : a.Key,
        })));
    }

    private static TextTable Words(TextTable words)
    {
        ArgumentNullException.ThrowIfNull(words);
        return words;
    }
}
