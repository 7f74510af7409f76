using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;

namespace Twirlix.Game.SavedState;

/// <summary>
/// Backs the save up every 10 minutes of play; the store itself backs up at start and at quit, and keeps a
/// copy only when the values changed since the last one.
/// </summary>
public sealed class SaveBackups : Component
{
    public const float EverySeconds = 600f;

    protected override void Start() => InvokeRepeating(BackUp, EverySeconds, EverySeconds);

    // On the store's writer: the loop goes on while the copy is made.
    private void BackUp() => (Engine.Services.Preferences as SqlitePreferenceStore)?.BackupLater();
}
