using System.Globalization;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Game.Progression;

namespace Twirlix.Game.SavedState;

/// <summary>The one place that spells the progress keys. Every call goes straight to the store; nothing is cached here.</summary>
public sealed class SavedProgressManager : Component
{
    /// <summary>Stands for "no spinner": no choice made, or the double skill off.</summary>
    public const int NoSpinner = -1;

    private IPreferenceStore? _store;

    /// <summary>The store behind the keys; the engine's unless a test sets one.</summary>
    public IPreferenceStore Store
    {
        get => _store ??= Engine.Services.Preferences;
        set => _store = value;
    }

    public int LoadCoinsAmount() => Store.GetInt("COINS");

    public void SaveCoinsAmount(int coins) => Store.SetInt("COINS", coins);

    public int LoadMultiplierValue() => Store.GetInt("MULTIPLIER");

    public void SaveMultiplierValue(int level) => Store.SetInt("MULTIPLIER", level);

    public int LoadBestSpinAmount() => Store.GetInt("BESTSPINAMOUNT");

    public void SaveBestSpinAmount(int best) => Store.SetInt("BESTSPINAMOUNT", best);

    public int LoadSpinnerUnlocked(int index) => Store.GetInt(SpinnerKey(index));

    public void SaveSpinnerUnlocked(int index) => Store.SetInt(SpinnerKey(index), 1);

    public int LoadSpinnerLevel() => Store.GetInt("SPINNERLEVEL");

    public void SaveSpinnerLevel(int level) => Store.SetInt("SPINNERLEVEL", level);

    public float LoadSpinnerLevelFillAmount() => Store.GetFloat("SPINNERFILLAMOUNT");

    public void SaveSpinnerLevelFillAmount(float fillAmount) => Store.SetFloat("SPINNERFILLAMOUNT", fillAmount);

    /// <summary>The bought level of <paramref name="upgrade"/>, 0 when none is saved.</summary>
    public int LoadLevel(Upgrade upgrade) => Store.GetInt(upgrade.SavedKey);

    public void SaveLevel(Upgrade upgrade, int level) => Store.SetInt(upgrade.SavedKey, level);

    public int LoadSpeedLevel() => LoadLevel(Upgrades.Speed);

    public void SaveSpeedLevel(int level) => SaveLevel(Upgrades.Speed, level);

    public int LoadGreaseLevel() => LoadLevel(Upgrades.Grease);

    public void SaveGreaseLevel(int level) => SaveLevel(Upgrades.Grease, level);

    public int LoadRestlessLevel() => LoadLevel(Upgrades.Restless);

    public void SaveRestlessLevel(int level) => SaveLevel(Upgrades.Restless, level);

    public string LoadExitTime() => Store.GetString("EXITDATETIME");

    public void SaveExitTime(string text) => Store.SetString("EXITDATETIME", text);

    /// <summary>The spinner the play area shows, or <see cref="NoSpinner"/> when none has been chosen.</summary>
    public int LoadChosenSpinner() => Store.GetInt("CHOSENSPINNER", NoSpinner);

    public void SaveChosenSpinner(int index) => Store.SetInt("CHOSENSPINNER", index);

    /// <summary>The chance value of the double skill, or <see cref="NoSpinner"/> while the skill is off.</summary>
    public int LoadDoubleSkill() => Store.GetInt("DOUBLESKILL", NoSpinner);

    public void SaveDoubleSkill(int chance) => Store.SetInt("DOUBLESKILL", chance);

    /// <summary>The sound switch as last set; on when it was never switched.</summary>
    public bool LoadSoundOn() => Store.GetInt("SOUNDON", 1) != 0;

    public void SaveSoundOn(bool on) => Store.SetInt("SOUNDON", on ? 1 : 0);

    /// <summary>The volume in percent as saved, not yet checked; full when never set.</summary>
    public int LoadVolume() => Store.GetInt(SettingKeys.Volume, 100);

    public void SaveVolume(int percent) => Store.SetInt(SettingKeys.Volume, percent);

    /// <summary>The hum's volume in percent, under the volume over every sound, as saved; full when never set.</summary>
    public int LoadHumVolume() => Store.GetInt(SettingKeys.HumVolume, 100);

    public void SaveHumVolume(int percent) => Store.SetInt(SettingKeys.HumVolume, percent);

    /// <summary>The one-shot sounds' volume in percent, under the volume over every sound, as saved; full when never set.</summary>
    public int LoadEffectsVolume() => Store.GetInt(SettingKeys.EffectsVolume, 100);

    public void SaveEffectsVolume(int percent) => Store.SetInt(SettingKeys.EffectsVolume, percent);

    /// <summary>Whether the game is silent while its window is in the background; on when never set.</summary>
    public bool LoadBackgroundMute() => Store.GetInt(SettingKeys.BackgroundMute, 1) != 0;

    public void SaveBackgroundMute(bool on) => Store.SetInt(SettingKeys.BackgroundMute, on ? 1 : 0);

    /// <summary>
    /// How strongly haptic feedback shakes the screen, in percent as saved, not yet checked. Before it was a strength
    /// it was a switch: a save with only the switch reads 100 % when on and 0 when off.
    /// </summary>
    public int LoadShakeStrength() => Store.HasKey(SettingKeys.ShakeStrength) ? Store.GetInt(SettingKeys.ShakeStrength) : Store.GetInt(SettingKeys.Shake, 1) != 0 ? 100 : 0;

    public void SaveShakeStrength(int percent) => Store.SetInt(SettingKeys.ShakeStrength, percent);

    /// <summary>Whether less motion is asked for; off when never set.</summary>
    public bool LoadReducedMotion() => Store.GetInt(SettingKeys.ReducedMotion) != 0;

    public void SaveReducedMotion(bool on) => Store.SetInt(SettingKeys.ReducedMotion, on ? 1 : 0);

    public bool LoadFullscreen() => Store.GetInt(SettingKeys.Fullscreen) != 0;

    public void SaveFullscreen(bool on) => Store.SetInt(SettingKeys.Fullscreen, on ? 1 : 0);

    /// <summary>The language's code as saved, not yet checked; empty when never chosen.</summary>
    public string LoadLanguage() => Store.GetString(SettingKeys.Language);

    public void SaveLanguage(string code) => Store.SetString(SettingKeys.Language, code);

    /// <summary>The number form's code as saved, not yet checked; empty when never chosen.</summary>
    public string LoadNumberForm() => Store.GetString(SettingKeys.NumberForm);

    public void SaveNumberForm(string code) => Store.SetString(SettingKeys.NumberForm, code);

    private static string SpinnerKey(int index) => "SPINNERUNLOCKED" + index.ToString(CultureInfo.InvariantCulture);
}
