using System.Globalization;
using System.Numerics;
using System.Text;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Scene;
using Twirlix.Game.Language;

namespace Twirlix.Game.Presentation.Saves;

/// <summary>
/// Tells the player what became of the save: that progress cannot be saved and where the file is (a notice line
/// shown for as long as that lasts), or that it was restored from a backup or started afresh (a toast shown a while,
/// in turn with the other toasts). When saving works again after a lasting notice, a toast says so. The notice line
/// and the toasts share one band under the multiplier bar; a toast covers the notice for its few seconds.
/// </summary>
public sealed class StoreNotice : Component
{
    /// <summary>How long a notice about the past (restored, started afresh) stays up.</summary>
    public const float PastNoticeSeconds = 8f;

    /// <summary>Where the lasting notice line sits, in the toasts' band: it steps aside while a toast shows.</summary>
    public const float NoticeCentreY = 783f;

    public const float NoticeHeight = 76f;

    private const int PathLineLength = 46;

    public Text NoticeText = null!;

    /// <summary>The scene's language; a lasting notice is written again when it changes.</summary>
    public Words Words = new();

    public GameObject Card = null!;

    /// <summary>Where the notices about the past go; without it they show on the notice line for a while.</summary>
    public Toasts? Toasts;

    private StoreCondition? _shown;
    private TextTable? _writtenIn;
    private double _hideAt = double.MaxValue;
    private bool _lastingShown;

    /// <summary>The notice's text for a condition; empty when there is nothing to say.</summary>
    public static string MessageFor(TextTable words, StoreCondition condition, DateTime? restoredFrom, string filePath)
    {
        ArgumentNullException.ThrowIfNull(words);
        ArgumentNullException.ThrowIfNull(filePath);
        string from = restoredFrom?.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) ?? "";
        return condition switch
        {
            StoreCondition.ReadOnly => words.Format(TextId.NoticeReadOnly, BreakPath(filePath)),
            StoreCondition.MemoryOnly when restoredFrom is not null => words.Format(TextId.NoticeMemoryOnlyRestored, from, BreakPath(filePath)),
            StoreCondition.MemoryOnly => words.Format(TextId.NoticeMemoryOnly, BreakPath(filePath)),
            StoreCondition.Waiting => words[TextId.NoticeWaiting],
            StoreCondition.Restored => words.Format(TextId.NoticeRestored, from),
            StoreCondition.StartedFresh => words[TextId.NoticeStartedFresh],
            _ => "",
        };
    }

    /// <summary>Adds the notice over everything else on the canvas of <paramref name="scene"/>.</summary>
    public static StoreNotice AddTo(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var size = new Vector2(GameScene.CanvasWidth - 20f, NoticeHeight);
        // Under the multiplier bar and its badge, over the halo's rim: clear of the figures, the controls and the
        // tab bar's arrows. The notice watches from a group that stays active while its card is hidden.
        var group = scene.Ui.CreateGroup("StoreNotice", scene.Canvas, new Vector2(GameScene.CanvasWidth / 2f, NoticeCentreY));
        var notice = group.AddComponent<StoreNotice>();
        notice.Card = scene.Ui.CreateImage(
            "StoreNoticeCard", group, At.Centre(), size,
            scene.Ui.Art.Panel(size.X, size.Y, 16f, ArtColors.Hex(0x0B0D1C, 0.88f), ArtColors.Hex(0x0B0D1C, 0.88f), ArtColors.Warm, 2f)).GameObject;
        notice.NoticeText = scene.Ui.CreateText("StoreNoticeText", notice.Card, At.Centre(), size - new Vector2(24f, 12f), 18f, "", ArtColors.TextMain);
        notice.NoticeText.LineSpacing = 1.25f;
        notice.Card.SetActive(false);
        return notice;
    }

    /// <summary>Checks the store's condition, which can change when saving works again.</summary>
    public void Refresh()
    {
        if (Engine.Services.Preferences is not SqlitePreferenceStore store)
        {
            return;
        }

        if (store.Condition != _shown)
        {
            bool wasLasting = IsLasting(_shown);
            _shown = store.Condition;
            string message = MessageFor(Words.Table, store.Condition, store.RestoredFrom, store.FilePath);
            bool lasting = IsLasting(store.Condition);
            if (!lasting && Toasts is not null)
            {
                _lastingShown = false;
                Card.SetActive(false);
                _hideAt = double.MaxValue;
                Toasts.Show(message.Length > 0 ? message : wasLasting ? Words[TextId.SavingAgain] : "", PastNoticeSeconds);
                return;
            }

            NoticeText.Value = message;
            Card.SetActive(message.Length > 0);
            _lastingShown = lasting && message.Length > 0;
            _hideAt = lasting ? double.MaxValue : Engine.Time + PastNoticeSeconds;
        }
        else if (Engine.Time >= _hideAt)
        {
            _hideAt = double.MaxValue;
            Card.SetActive(false);
        }
        else if (_lastingShown && !ReferenceEquals(_writtenIn, Words.Table))
        {
            NoticeText.Value = MessageFor(Words.Table, store.Condition, store.RestoredFrom, store.FilePath);
        }

        _writtenIn = Words.Table;

        // Toasts share the band under the bar: while one shows, the lasting notice steps aside and then comes back.
        if (_lastingShown && Toasts is not null && Card.ActiveSelf == (Toasts.Current is not null))
        {
            Card.SetActive(Toasts.Current is null);
        }
    }

    protected override void Update() => Refresh();

    private static bool IsLasting(StoreCondition? condition) =>
        condition is StoreCondition.ReadOnly or StoreCondition.MemoryOnly or StoreCondition.Waiting;

    private static string BreakPath(string path)
    {
        var lines = new StringBuilder();
        int lineStart = 0;
        for (int i = 0; i < path.Length; i++)
        {
            if (i - lineStart >= PathLineLength)
            {
                lines.Append('\n');
                lineStart = i;
            }

            lines.Append(path[i]);
        }

        return lines.ToString();
    }
}
