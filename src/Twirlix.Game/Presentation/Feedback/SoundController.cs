using Twirlix.Engine.Audio;
using Twirlix.Engine.Scene;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>Plays the hum that follows the speed figure and owns the one-shot sounds.</summary>
public sealed class SoundController : Component
{
    /// <summary>The scene's play, whose speed figure the hum follows.</summary>
    public PlayState Play = null!;
    public AudioSource HumSound = null!;
    public AudioSource CollectCoinsSound = null!;
    public AudioSource OpenShopPanelSound = null!;
    public AudioSource SwitchTabSound = null!;
    public AudioSource PurchaseUpgradeSound = null!;
    public AudioSource DoubleKillSound = null!;
    public AudioSource RefuseSound = null!;

    private static readonly Lazy<AudioClip[]> Clips = new(() =>
    [
        SoundClips.Hum(), SoundClips.CollectCoins(), SoundClips.OpenShopPanel(),
        SoundClips.SwitchTab(), SoundClips.PurchaseUpgrade(), SoundClips.DoubleKill(), SoundClips.Refuse(),
    ]);

    private bool humSoundPlaying;

    public bool HumSoundPlaying => humSoundPlaying;

    /// <summary>
    /// A controller on <paramref name="owner"/> with one source for each sound under <paramref name="sources"/>. The
    /// controller lives beside the sources, not on them: the sound switch deactivates the sources' holder, and the
    /// controller keeps its frame step while the sound is off.
    /// </summary>
    public static SoundController AddTo(GameObject owner, GameObject sources)
    {
        var made = Clips.Value.Select((clip, i) =>
        {
            var source = owner.Scene.CreateObject<AudioSource>(clip.Name, sources);
            (source.Clip, source.Loop) = (clip, i == 0);
            source.Prepare();
            return source;
        }).ToArray();
        var sc = owner.AddComponent<SoundController>();
        (sc.HumSound, sc.CollectCoinsSound, sc.OpenShopPanelSound) = (made[0], made[1], made[2]);
        (sc.SwitchTabSound, sc.PurchaseUpgradeSound, sc.DoubleKillSound, sc.RefuseSound) = (made[3], made[4], made[5], made[6]);
        return sc;
    }

    protected override void Start() => humSoundPlaying = false;

    protected override void Update()
    {
        int v = Play.SpeedFigure;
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
