using System.Globalization;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Presentation.SettingsPage;

/// <summary>
/// The player's settings beside the sound switch: the volume over every sound, whether haptic feedback shakes the
/// screen, and fullscreen. Each is saved in the frame it changes and comes back at the next launch; the settings
/// page's readouts follow them. Fullscreen is read back from the window every frame, so a change made by the
/// window system is remembered too.
/// </summary>
public sealed class PlayerSettings : Component
{
    public const int MaxVolume = 100;

    /// <summary>One press of a volume control moves it this many percent.</summary>
    public const int VolumeStep = 10;

    public SavedProgressManager PPM = null!;

    public Text VolumeText = null!;
    public Image VolumeFill = null!;
    public SettingSwitch ShakeSwitch = null!;
    public SettingSwitch FullscreenSwitch = null!;

    /// <summary>The scene's language, which the language control changes.</summary>
    public Words Words = new();

    /// <summary>The language control's face: the language's own name.</summary>
    public Text LanguageText = null!;

    /// <summary>The number form control's face: a sample number in the form chosen.</summary>
    public Text NumberFormText = null!;

    /// <summary>What <see cref="NumberFormText"/> shows, in each form.</summary>
    public const int NumberSample = 12345;

    private bool _fullscreenSaved;

    /// <summary>Percent, 0 to <see cref="MaxVolume"/>.</summary>
    public int Volume { get; private set; } = MaxVolume;

    /// <summary>Whether haptic feedback may show as a screen shake; the host also honours its own one-launch override.</summary>
    public bool ShakeOn { get; private set; } = true;

    public bool Fullscreen => Engine.Window.IsFullscreen;

    protected override void Start()
    {
        int saved = PPM.LoadVolume();
        int volume = Math.Clamp(saved, 0, MaxVolume);
        if (volume != saved)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"the saved volume {saved} is outside 0-100 %: {volume} % is used and saved"));
            PPM.SaveVolume(volume);
        }

        ApplyVolume(volume);
        ShakeOn = PPM.LoadShakeOn();
        ShakeSwitch.Show(ShakeOn);

        _fullscreenSaved = PPM.LoadFullscreen();
        if (_fullscreenSaved != Engine.Window.IsFullscreen && !Engine.Window.ToggleFullscreen())
        {
            Log.Error("the window could not be put back in fullscreen as it was last time");
        }

        FullscreenSwitch.Show(Engine.Window.IsFullscreen);
        LanguageText.Value = Words.Table.Name;
        NumberFormText.Value = Words.Compact(NumberSample);
    }

    protected override void Update()
    {
        bool full = Engine.Window.IsFullscreen;
        if (full != _fullscreenSaved)
        {
            _fullscreenSaved = full;
            PPM.SaveFullscreen(full);
        }

        FullscreenSwitch.Show(full);
    }

    public void VolumeDown() => SetVolume(Volume - VolumeStep);

    public void VolumeUp() => SetVolume(Volume + VolumeStep);

    /// <summary>Sets the volume, held to 0-100 %, and saves it.</summary>
    public void SetVolume(int percent)
    {
        int volume = Math.Clamp(percent, 0, MaxVolume);
        if (volume == Volume)
        {
            return;
        }

        ApplyVolume(volume);
        PPM.SaveVolume(volume);
    }

    public void ToggleShake()
    {
        ShakeOn = !ShakeOn;
        PPM.SaveShakeOn(ShakeOn);
        ShakeSwitch.Show(ShakeOn);

        // Switched on, the player sees at once what the switch is for.
        if (ShakeOn)
        {
            Engine.Haptics.SoftImpact();
        }
    }

    /// <summary>Switches between fullscreen and a window; the frame step saves the state the window ends up in.</summary>
    public void ToggleFullscreen()
    {
        if (!Engine.Window.ToggleFullscreen())
        {
            Log.Error("the window system refused to switch fullscreen");
        }
    }

    /// <summary>Speaks the next language, round to the first, and keeps the choice for the next launches.</summary>
    public void NextLanguage()
    {
        var next = Languages.After(Words.Table);
        Words.Use(next);
        PPM.SaveLanguage(next.Code);
        LanguageText.Value = next.Name;
    }

    /// <summary>Writes compact numbers in the next form, round to the first, and keeps the choice.</summary>
    public void NextNumberForm()
    {
        var next = NumberForms.After(Words.Numbers);
        Words.UseNumbers(next);
        PPM.SaveNumberForm(NumberForms.Code(next));
        NumberFormText.Value = Words.Compact(NumberSample);
    }

    private void ApplyVolume(int volume)
    {
        Volume = volume;
        Engine.Services.Audio.MasterGain = volume / (float)MaxVolume;
        VolumeText.Value = volume.ToString(CultureInfo.InvariantCulture) + "%";
        VolumeFill.FillAmount = volume / (float)MaxVolume;
    }
}
