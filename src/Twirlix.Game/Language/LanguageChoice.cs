using Twirlix.Engine.Logging;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Language;

/// <summary>
/// Which language a launch starts in (the one asked for on the command line, else the saved choice, else the
/// default) and which number form. A saved choice no table or form has is replaced by the default, with one log line.
/// </summary>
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

    public static NumberForm LoadNumbers(SavedProgressManager ppm, ILog log)
    {
        ArgumentNullException.ThrowIfNull(ppm);
        ArgumentNullException.ThrowIfNull(log);
        string saved = ppm.LoadNumberForm();
        if (saved.Length == 0)
        {
            return NumberForms.Default;
        }

        if (NumberForms.Find(saved) is { } form)
        {
            return form;
        }

        log.Error($"the saved number form '{saved}' is unknown: {NumberForms.Code(NumberForms.Default)} is used and saved");
        ppm.SaveNumberForm(NumberForms.Code(NumberForms.Default));
        return NumberForms.Default;
    }
}
