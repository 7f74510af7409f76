using Twirlix.Engine;
using Twirlix.Engine.Storage;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Feedback;

namespace Twirlix.Game.Presentation.Saves;

/// <summary>
/// The save replaced as the player chose on a card (an import, a start over): done on the store, which backs the
/// save up first, then the game starts over on it; or, when it cannot be done, a toast says so and nothing changes.
/// </summary>
internal static class SaveReplacement
{
    /// <param name="engine">Gives the store and the log.</param>
    /// <param name="toasts">Shows the failure.</param>
    /// <param name="restart">Starts the game over on the new save, with the toast <paramref name="done"/>.</param>
    /// <param name="replace">Replaces the save and returns the backup of the one before (null when it was empty).</param>
    /// <param name="what">What was done, for the log: "save imported".</param>
    /// <param name="failed">The toast when it cannot be done.</param>
    /// <param name="done">The toast on the new game.</param>
    public static void Run(
        GameEngine engine, Toasts toasts, Action<string>? restart, Func<SqlitePreferenceStore, string?> replace, string what, TextId failed, TextId done)
    {
        if (engine.Services.Preferences is not SqlitePreferenceStore store)
        {
            engine.Log.Error($"{what}: not done, as this game's save is not kept in a file");
            toasts.Show(failed, 5f);
            return;
        }

        string? backup;
        try
        {
            backup = replace(store);
        }
        catch (IOException e)
        {
            engine.Log.Error($"{what}: not done, {e.Message}");
            toasts.Show(failed, 5f);
            return;
        }

        engine.Log.Info($"{what}; the save before is kept in {backup ?? "no backup (it was empty)"}");
        restart?.Invoke(toasts.Words[done]);
    }
}
