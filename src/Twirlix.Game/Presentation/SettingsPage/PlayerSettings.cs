using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Motion;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Presentation.SettingsPage;

/// <summary>
/// The player's settings beside the sound switch: the volume over every sound, the strength with which haptic
/// feedback shakes the screen, less motion, fullscreen, the language and the number form. Each is saved in the frame
/// it changes and comes back at the next launch; the settings page's readouts follow them. Fullscreen is read back
/// from the window every frame, so a change made by the window system is remembered too.
/// </summary>
public sealed class PlayerSettings : Component
{
    public const int MaxVolume = PercentGauge.Max;

    /// <summary>One press of a volume control moves it this many percent.</summary>
    public const int VolumeStep = PercentGauge.Step;

    /// <summary>What <see cref="NumberFormText"/> shows, in each form.</summary>
    public const int NumberSample = 12345;

    public SavedProgressManager PPM = null!;

    public SettingSwitch ReducedMotionSwitch = null!;
    public SettingSwitch BackgroundMuteSwitch = null!;

    /// <summary>The sounds whose volumes the hum and effects gauges set.</summary>
    public SoundController? SC;
    public SettingSwitch FullscreenSwitch = null!;

    /// <summary>The scene's language, which the language control changes.</summary>
    public Words Words = new();

    /// <summary>What moves in the scene keeps still while this says so.</summary>
    public MotionChoice Motion = new();

    /// <summary>The language control's face: the language's own name.</summary>
    public Text LanguageText = null!;

    /// <summary>The number form control's face: a sample number in the form chosen.</summary>
    public Text NumberFormText = null!;

    private bool _fullscreenSaved;
    private bool _mutedAway;

    public PlayerSettings()
    {
        VolumeGauge = new PercentGauge("volume", () => PPM.LoadVolume(), v => PPM.SaveVolume(v)) { Apply = _ => ApplyGain() };
        HumGauge = new PercentGauge("hum volume", () => PPM.LoadHumVolume(), v => PPM.SaveHumVolume(v)) { Apply = _ => ApplySourceVolumes() };
        EffectsGauge = new PercentGauge("effects volume", () => PPM.LoadEffectsVolume(), v => PPM.SaveEffectsVolume(v)) { Apply = _ => ApplySourceVolumes() };
        ShakeGauge = new PercentGauge("shake strength", () => PPM.LoadShakeStrength(), v => PPM.SaveShakeStrength(v));
    }

    public PercentGauge VolumeGauge { get; }

    /// <summary>The hum's share of the volume.</summary>
    public PercentGauge HumGauge { get; }

    /// <summary>The one-shot sounds' share of the volume.</summary>
    public PercentGauge EffectsGauge { get; }

    /// <summary>
    /// Whether the game falls silent while its window is in the background. On by default: the hum sounds as long
    /// as the spinner turns, a run goes on while the player works in another window, and nothing the game plays
    /// needs hearing from there.
    /// </summary>
    public bool BackgroundMute { get; private set; } = true;

    /// <summary>True while the sound is held silent because the window is in the background.</summary>
    public bool MutedAway => _mutedAway;

    /// <summary>How strongly haptic feedback shakes the screen, 0 (never) to 100 %.</summary>
    public PercentGauge ShakeGauge { get; }

    public Text VolumeText { get => VolumeGauge.Text; set => VolumeGauge.Text = value; }

    public Image VolumeFill { get => VolumeGauge.Fill; set => VolumeGauge.Fill = value; }

    /// <summary>Percent, 0 to <see cref="MaxVolume"/>.</summary>
    public int Volume => VolumeGauge.Value;

    public int ShakeStrength => ShakeGauge.Value;

    /// <summary>Whether haptic feedback may show as a screen shake at all; the host also honours its own one-launch override.</summary>
    public bool ShakeOn => ShakeAmount > 0f;

    /// <summary>The shake's share of its full reach, 0 to 1: nothing with less motion asked for.</summary>
    public float ShakeAmount => ReducedMotion ? 0f : ShakeStrength / (float)PercentGauge.Max;

    public bool ReducedMotion => Motion.Reduced;

    public bool Fullscreen => Engine.Window.IsFullscreen;

    protected override void Start()
    {
        BackgroundMute = PPM.LoadBackgroundMute();
        BackgroundMuteSwitch.Show(BackgroundMute);
        VolumeGauge.Load(Log);
        HumGauge.Load(Log);
        EffectsGauge.Load(Log);
        ShakeGauge.Load(Log);
        Motion.Reduced = PPM.LoadReducedMotion();
        ReducedMotionSwitch.Show(Motion.Reduced);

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
        // Read every frame, so the sound falls silent in the first frame after the window loses the focus.
        bool away = BackgroundMute && !Engine.Window.IsFocused;
        if (away != _mutedAway)
        {
            _mutedAway = away;
            ApplyGain();
            Log.Info(away ? "the window is in the background: the sound is muted" : "the window is in front again: the sound is back");
        }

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
    public void SetVolume(int percent) => VolumeGauge.Set(percent);

    public void ShakeDown() => SetShakeStrength(ShakeStrength - PercentGauge.Step);

    public void ShakeUp() => SetShakeStrength(ShakeStrength + PercentGauge.Step);

    /// <summary>Sets the shake's strength, held to 0-100 %, and saves it; a stronger one is shown at once, so the player feels what was chosen.</summary>
    public void SetShakeStrength(int percent)
    {
        int before = ShakeStrength;
        if (ShakeGauge.Set(percent) && ShakeStrength > before)
        {
            Engine.Haptics.SoftImpact();
        }
    }

    public void HumDown() => HumGauge.Set(HumGauge.Value - PercentGauge.Step);

    public void HumUp() => HumGauge.Set(HumGauge.Value + PercentGauge.Step);

    public void EffectsDown() => EffectsGauge.Set(EffectsGauge.Value - PercentGauge.Step);

    public void EffectsUp() => EffectsGauge.Set(EffectsGauge.Value + PercentGauge.Step);

    public void ToggleBackgroundMute()
    {
        BackgroundMute = !BackgroundMute;
        PPM.SaveBackgroundMute(BackgroundMute);
        BackgroundMuteSwitch.Show(BackgroundMute);
    }

    public void ToggleReducedMotion()
    {
        Motion.Reduced = !Motion.Reduced;
        PPM.SaveReducedMotion(Motion.Reduced);
        ReducedMotionSwitch.Show(Motion.Reduced);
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

    private void ApplyGain() => Engine.Services.Audio.MasterGain = _mutedAway ? 0f : Volume / (float)MaxVolume;

    private void ApplySourceVolumes()
    {
        if (SC is null)
        {
            return;
        }

        SC.HumSound.Volume = HumGauge.Value / (float)PercentGauge.Max;
        float effects = EffectsGauge.Value / (float)PercentGauge.Max;
        foreach (var source in new[] { SC.CollectCoinsSound, SC.OpenShopPanelSound, SC.SwitchTabSound, SC.PurchaseUpgradeSound, SC.DoubleKillSound })
        {
            source.Volume = effects;
        }
    }
}
