/*
 * Follows a save from one store through its exported text into a second store, and checks the
 * summary computed in between. The values are written and read back through the scene's own
 * preference manager, so the test covers the keys the game really uses. The theory feeds the
 * summary hand-made entries instead and needs no store or folder.
 */
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.Presentation.Saves;

/// <summary>A save taken from one data folder to another, through the real scene on real store files.</summary>
public sealed class SaveTransferTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps test instances apart; both stores of the transfer test live
    /// beneath it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "twirlix-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that open no store may leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void An_exported_save_imported_on_a_fresh_folder_brings_coins_levels_and_spinners()
    {
        string exported;
        int spinnerCount;
        // The block closes the first store before the second is opened, so only the exported text
        // and the spinner count carry over.
        using (SqlitePreferenceStore home = SqlitePreferenceStore.Open(Path.Combine(_root, "home"), new MemoryLog()))
        {
            var game = new GameFixture(home);
            var ppm = game.Scene.PPM;
            ppm.SaveCoinsAmount(98_700);
            ppm.SaveMultiplierValue(4);
            ppm.SaveBestSpinAmount(321);
            ppm.SaveSpeedLevel(5);
            ppm.SaveGreaseLevel(6);
            ppm.SaveRestlessLevel(7);
            ppm.SaveSpinnerLevel(3);
            ppm.SaveSpinnerUnlocked(1);
            ppm.SaveSpinnerUnlocked(2);
            spinnerCount = game.Scene.Shop.Spinners.Manager.Spinners.Length;
            exported = home.Export();
        }

        SaveFile save = SaveFile.Read(exported);
        // Spinner 0 came with the fresh save, 1 and 2 were unlocked.
        var summary = SaveSummary.Of(save.Values, spinnerCount, Upgrades.All);
        Assert.Equal((98_700, 4, 321, 3, 3), (summary.Coins, summary.Multiplier, summary.BestSpins, summary.SpinnerLevel, summary.UnlockedSpinners));
        var saved = new Dictionary<Upgrade, int> { [Upgrades.Speed] = 5, [Upgrades.Grease] = 6, [Upgrades.Restless] = 7 };
        // Upgrades missing from the dictionary are expected at level 0, and the summary must list
        // them in the order of Upgrades.All.
        Assert.Equal(Upgrades.All.Select(u => (u, saved.GetValueOrDefault(u))), summary.Upgrades);

        using SqlitePreferenceStore away = SqlitePreferenceStore.Open(Path.Combine(_root, "away"), new MemoryLog());
        // The import comes before the fixture is built, so the scene loads the imported values at
        // its start; the coin label already shows 98,700 as 98.7k.
        away.Import(save);
        var there = new GameFixture(away);
        Assert.Equal("98.7k", there.AllTexts().Single(t => t.GameObject.Name == "CoinsText").Value);
        Assert.Equal(98_700, there.Scene.PPM.LoadCoinsAmount());
        Assert.Equal([5, 6, 7, 3], new[] { there.Scene.PPM.LoadSpeedLevel(), there.Scene.PPM.LoadGreaseLevel(), there.Scene.PPM.LoadRestlessLevel(), there.Scene.PPM.LoadSpinnerLevel() });
        // Spinner 3 was never unlocked, so its 0 shows that the import does not unlock more than
        // was saved.
        Assert.Equal([1, 1, 1, 0], Enumerable.Range(0, 4).Select(there.Scene.PPM.LoadSpinnerUnlocked));
    }

    [Theory]
    // A spinner counts when its key holds 1; a key past the spinners the game has, or of another type, does not.
    [InlineData("SPINNERUNLOCKED0=1;SPINNERUNLOCKED1=1;SPINNERUNLOCKED2=0", 3, 2)]
    [InlineData("SPINNERUNLOCKED0=1;SPINNERUNLOCKED5=1", 3, 1)]
    [InlineData("SPINNERUNLOCKED0=1;SPINNERUNLOCKED1=text", 3, 1)]
    [InlineData("", 12, 0)]
    public void Summary_counts_the_unlocked_spinners(string entries, int spinnerCount, int expected)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (string entry in entries.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split('=');
            // Whatever parses as a whole number is stored as an int, the rest as text. So
            // "SPINNERUNLOCKED1=text" has the right key but the wrong type, and only spinner 0
            // counts in that row.
            values[parts[0]] = int.TryParse(parts[1], out int number) ? PreferenceValue.OfInt(number) : PreferenceValue.OfText(parts[1]);
        }

        Assert.Equal(expected, SaveSummary.Of(values, spinnerCount, Upgrades.All).UnlockedSpinners);
    }
}
