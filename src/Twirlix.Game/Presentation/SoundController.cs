using Twirlix.Engine.Audio;
using Twirlix.Engine.Scene;
using Twirlix.Game.Play;

namespace Twirlix.Game.Presentation;

/// <summary>Plays the hum that follows the speed figure and owns the one-shot sounds.</summary>
public sealed class SoundController : Component
{
    public AudioSource HumSound = null!;
    public AudioSource CollectCoinsSound = null!;
    public AudioSource OpenShopPanelSound = null!;
    public AudioSource SwitchTabSound = null!;
    public AudioSource PurchaseUpgradeSound = null!;
    public AudioSource DoubleKillSound = null!;

    private bool humSoundPlaying;

    public bool HumSoundPlaying => humSoundPlaying;

    protected override void Start() => humSoundPlaying = false;

    protected override void Update()
    {
        int v = SpinnerControl.angularVelocity;
        if (v <= 0)
        {
            humSoundPlaying = false;
            HumSound.Stop();
            return;
        }

        HumSound.Pitch = v / 500f;
        // Switching the sound off stops the hum's source; when it comes back on while the spinner still turns,
        // the hum starts again rather than staying silent until the spinner next rests.
        if (!humSoundPlaying || !HumSound.IsPlaying)
        {
            HumSound.Play();
            humSoundPlaying = true;
        }
    }

    public void PlayCollectCoinsSound() => CollectCoinsSound.Play();

    public void PlayOpenShopPanelSound() => OpenShopPanelSound.Play();

    public void PlaySwitchTabSound() => SwitchTabSound.Play();

    public void PlayPurchaseUpgradeSound() => PurchaseUpgradeSound.Play();

    public void PlayDoubleKillSound() => DoubleKillSound.Play();
}
