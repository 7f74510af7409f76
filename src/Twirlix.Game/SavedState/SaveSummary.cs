using Twirlix.Engine.Storage;
using Twirlix.Game.Progression;

namespace Twirlix.Game.SavedState;

/// <summary>What a save holds, in the player's terms: shown before an import replaces the current save.</summary>
public readonly record struct SaveSummary(
    int Coins,
    int Multiplier,
    int BestSpins,
    int SpinnerLevel,
    IReadOnlyList<(Upgrade Upgrade, int Level)> Upgrades,
    int UnlockedSpinners)
{
    /// <summary>
    /// Reads <paramref name="values"/> through the progress keys, with the spinners 0 to <paramref name="spinnerCount"/> - 1
    /// and the saved levels of <paramref name="upgrades"/>, in their order.
    /// </summary>
    public static SaveSummary Of(IReadOnlyDictionary<string, PreferenceValue> values, int spinnerCount, IReadOnlyList<Upgrade> upgrades)
    {
        ArgumentNullException.ThrowIfNull(upgrades);
        ArgumentNullException.ThrowIfNull(values);
        var store = new MemoryPreferenceStore();
        foreach ((string key, PreferenceValue value) in values)
        {
            switch (value.Type)
            {
                case PreferenceType.Int:
                    store.SetInt(key, value.IntValue);
                    break;
                case PreferenceType.Float:
                    store.SetFloat(key, value.FloatValue);
                    break;
                default:
                    store.SetString(key, value.TextValue!);
                    break;
            }
        }

        // The one accessor that spells the keys reads them here too.
        var ppm = new SavedProgressManager { Store = store };
        int unlocked = 0;
        for (int i = 0; i < spinnerCount; i++)
        {
            if (ppm.LoadSpinnerUnlocked(i) == 1)
            {
                unlocked++;
            }
        }

        return new SaveSummary(
            ppm.LoadCoinsAmount(),
            ppm.LoadMultiplierValue(),
            ppm.LoadBestSpinAmount(),
            ppm.LoadSpinnerLevel(),
            [.. upgrades.Select(u => (u, ppm.LoadLevel(u)))],
            unlocked);
    }
}
