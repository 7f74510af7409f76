/*
 * Drives the start-over card by clicks and then looks at the store file on disk. OnSettingsPage
 * seeds a save, opens the settings page and leaves the card showing; one test confirms and the
 * other cancels. Confirming must back up the old save, clear the live one and hand over to a
 * successor scene, while cancelling must leave both save and scene as they were. The store has to
 * be disposed before the file is reopened and before the folder is deleted.
 */
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Game.Tests.SavedState;

/// <summary>Starting over from the settings page, through the real scene on a real store file.</summary>
public sealed class StartOverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own folder and no
    /// save leaks between them.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "twirlix-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// The caller owns the returned store and must dispose it. The waits matter: the settings tab
    /// is clicked after 0.6 s, and the shop gets a second to open before its button is clicked.
    /// </summary>
    private (GameFixture Game, SqlitePreferenceStore Store) OnSettingsPage()
    {
        var store = SqlitePreferenceStore.Open(_root, new MemoryLog());
        store.SetInt("COINS", 4321);
        store.SetInt("MULTIPLIER", 3);
        var game = new GameFixture(new FixtureWorld(), store);
        game.TickSeconds(0.6f);
        game.Click(game.Scene.Tabs.Settings);
        game.TickSeconds(1f);
        game.Click(game.Scene.Shop.Settings.StartOverButton);
        game.Tick();
        return (game, store);
    }

    [Fact]
    public void Yes_on_the_card_backs_the_save_up_clears_it_and_starts_the_game_over()
    {
        (GameFixture game, SqlitePreferenceStore store) = OnSettingsPage();
        using (store)
        {
            Assert.True(game.Scene.StartOver.Panel.IsShown);
            Assert.Equal(4321, store.GetInt("COINS"));
            // Backups already present are noted first, so that Except can single out the one made
            // by confirming. The folder may not exist yet.
            string[] before = Directory.Exists(store.BackupFolder) ? Directory.GetFiles(store.BackupFolder, "*.db") : [];

            game.Click(game.Scene.StartOver.ConfirmButton);
            game.Tick(2);

            // The fixture's Scene is still the old one, so the new game is reached through its
            // Successor.
            var next = Assert.IsType<Twirlix.Game.Scene.GameScene>(game.Scene.Successor);
            Assert.Equal(0, store.GetInt("COINS"));
            // HasKey shows that the key itself is gone, which a read of 0 would not prove.
            Assert.False(store.HasKey("MULTIPLIER"));
            Assert.Equal(0, next.Controller.COINS);
            Assert.Equal("已重新开始\n之前的进度已备份", next.Feedback.Toasts.Current);

            // The save before is in a backup of its own, and the next start does not bring it back by itself.
            string backup = Assert.Single(Directory.GetFiles(store.BackupFolder, "*.db").Except(before));
            Assert.Equal(4321, CoinsIn(backup));
        }

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_root, new MemoryLog());
        Assert.Equal(StoreCondition.Saved, reopened.Condition);
        Assert.Equal(0, reopened.GetInt("COINS"));
    }

    [Fact]
    public void No_on_the_card_changes_nothing()
    {
        (GameFixture game, SqlitePreferenceStore store) = OnSettingsPage();
        using (store)
        {
            game.Click(game.Scene.StartOver.CancelButton);
            game.Tick(2);

            Assert.False(game.Scene.StartOver.Panel.IsShown);
            Assert.Null(game.Scene.Successor);
            Assert.Equal(4321, store.GetInt("COINS"));
            Assert.Equal(3, store.GetInt("MULTIPLIER"));
        }
    }

    /// <summary>
    /// Reads the backup with plain SQL rather than by opening a store on it. ReadOnly keeps the
    /// file unchanged and refuses to create a missing one, and Pooling=False releases the file on
    /// dispose so the folder can be deleted. A missing row gives null, which Convert turns into 0,
    /// and that would fail the 4321 check.
    /// </summary>
    private static int CoinsIn(string backup)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={backup};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'COINS'";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
