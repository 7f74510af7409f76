using Twirlix.Engine.Logging;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Language;

/// <summary>Which language a launch starts in: the one asked for on the command line, else the saved choice, else the default.</summary>
public static class LanguageChoice
{
    public static TextTable Load(SavedProgressManager ppm, ILog log, string? launchLanguage = null)
    {
        ArgumentNullException.ThrowIfNull(ppm);
        ArgumentNullException.ThrowIfNull(log);
        string saved = ppm.LoadLanguage();
        var table = saved.Length == 0 ? Languages.Default : Languages.Find(saved);
        if (table is null)
        {
            table = Languages.Default;
            log.Error($"the saved language '{saved}' is unknown: {table.Code} is used and saved");
            ppm.SaveLanguage(table.Code);
        }

        // A language given for one launch is not saved: the next launch speaks the saved one again.
        return Languages.Find(launchLanguage) ?? table;
    }
}
