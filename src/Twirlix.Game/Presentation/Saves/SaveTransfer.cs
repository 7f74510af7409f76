using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;
using Twirlix.Game.Language;

namespace Twirlix.Game.Presentation.Saves;

/// <summary>
/// The save taken out and brought in: export writes the whole save to a file in the data folder and says where;
/// a file dropped on the window is read, what it holds is shown on a card, and only the player's yes replaces the
/// current save (backed up first). A file that is not a save, is newer or is damaged changes nothing and says why.
/// After an import the game starts over on the new save, as a launch would.
/// </summary>
public sealed class SaveTransfer : Component
{
    public Toasts Toasts = null!;

    /// <summary>The card that shows a dropped save and asks before it replaces the current one; on the popup stack.</summary>
    public PanelGroup Card = null!;

    public Text SummaryText = null!;

    /// <summary>How many spinners the game has, for the summary's count.</summary>
    public int SpinnerCount;

    /// <summary>The upgrades the scene sells, whose saved levels the card lists.</summary>
    public IReadOnlyList<Upgrade> UpgradeTable = [];

    /// <summary>Starts the game over on the imported save; set by the scene.</summary>
    public Action<string>? Restart;

    private Action<string>? _onDrop;

    /// <summary>The save shown on the card and waiting for the player's answer.</summary>
    public SaveFile? Pending { get; private set; }

    public void Export()
    {
        if (Engine.Services.Preferences is not SqlitePreferenceStore store)
        {
            Log.Error($"{this}: this game's save is not kept in a file, so there is nothing to export");
            Toasts.Show(TextId.ExportFailed);
            return;
        }

        string path;
        try
        {
            path = store.Export();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{this}: the save could not be exported to {store.DataFolder}: {e.Message}");
            Toasts.Show(TextId.ExportFailed);
            return;
        }

        bool copied = Engine.Clipboard.SetText(path);
        Log.Info(copied ? $"save exported to {path}" : $"save exported to {path}; the clipboard took nothing");
        Toasts.Show(FeedbackTexts.Exported(Toasts.Words.Table, path, copied), 5f);
    }

    /// <summary>Reads a dropped file and, when it is a save, shows what it holds and asks; else says why not.</summary>
    public void Offer(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        SaveFile save;
        try
        {
            save = SaveFile.Read(path);
        }
        catch (SaveFileException e)
        {
            Log.Info($"dropped file not imported: {e.Message}");
            Toasts.Show(FeedbackTexts.Refused(Toasts.Words.Table, e.Problem), 5f);
            return;
        }

        // A value no play could make is shown, and imported, as the nearest sound one; the card says which were.
        List<SaveAdjustment> adjustments = SaveRules.Check(save.Values, Engine.Clock.UtcNow, Engine.Clock.LocalZone);
        if (adjustments.Count > 0)
        {
            save = save.WithValues(SaveRules.Applied(save.Values, adjustments));
            Log.Info(SaveRules.LogLine($"dropped save {path}", adjustments));
        }

        Pending = save;
        SummaryText.Value = FeedbackTexts.Summary(Toasts.Words.Table, Toasts.Words.Numbers, SaveSummary.Of(save.Values, SpinnerCount, UpgradeTable), save.ExportedAt, SpinnerCount) +
            "\n" + Toasts.Words[TextId.ImportPaysNoTimeAway] +
            (adjustments.Count > 0 ? "\n" + FeedbackTexts.Adjusted(Toasts.Words.Table, adjustments) : "");
        // Out of the frame's walk while closed: a card that is rarely seen costs nothing the rest of the time.
        Card.GameObject.SetActive(true);
        Card.Show();
    }

    /// <summary>The player's yes: the current save is backed up and replaced, and the game starts over on it.</summary>
    public void Confirm()
    {
        if (Pending is not { } save)
        {
            return;
        }

        Close();

        // The time since the export was not time away from this game: the imported save left it just now.
        save = save.WithValues(new Dictionary<string, PreferenceValue>(save.Values, StringComparer.Ordinal)
        {
            [SaveRules.ExitTimeKey] = PreferenceValue.OfText(ExitTimeText.Now(Engine.Clock)),
        });
        SaveReplacement.Run(Engine, Toasts, Restart, store => store.Import(save), "save imported", TextId.ImportFailed, TextId.ImportDone);
    }

    /// <summary>The player's no: the card closes and nothing changes.</summary>
    public void Cancel()
    {
        if (Pending is null)
        {
            return;
        }

        Close();
        Toasts.Show(TextId.ImportCancelled);
    }

    protected override void Start() => Card.GameObject.SetActive(Pending is not null);

    protected override void Awake()
    {
        _onDrop = Offer;
        Engine.FileDrops.Dropped += _onDrop;
    }

    protected override void OnDestroy() => Engine.FileDrops.Dropped -= _onDrop;

    private void Close()
    {
        Pending = null;
        Card.Hide();
        Card.GameObject.SetActive(false);
    }
}
