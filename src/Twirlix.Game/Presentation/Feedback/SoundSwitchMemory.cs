using Twirlix.Engine.Scene;
using Twirlix.Game.Play;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>
/// Keeps the sound switch across launches: the first frame switches the sound off when it was off last time, and
/// any later change of the switch, from whatever control, is saved in the frame it happens.
/// </summary>
public sealed class SoundSwitchMemory : Component
{
    public GameController Controller = null!;
    public SavedProgressManager PPM = null!;

    private bool _restored;
    private bool _saved;

    protected override void Update()
    {
        if (!_restored)
        {
            // In the frame step, not the start step: the switch is set on at the controller's start, whichever runs first.
            _restored = true;
            _saved = PPM.LoadSoundOn();
            if (Controller.SoundOn != _saved)
            {
                Controller.ChangeSoundState();
            }

            return;
        }

        if (Controller.SoundOn != _saved)
        {
            _saved = Controller.SoundOn;
            PPM.SaveSoundOn(_saved);
        }
    }
}
