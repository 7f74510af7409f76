using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;

namespace Twirlix.Game.Presentation.Input;

/// <summary>The settings page's list of controls: the keyboard's keys, or the controller's buttons while one is attached.</summary>
public sealed class KeyListSwitch : Component
{
    public Words Words = new();
    public Text Title = null!;
    public GameObject Keys = null!;
    public GameObject Buttons = null!;

    protected override void Update()
    {
        bool pad = Engine.Gamepad.Connected;
        if (Buttons.ActiveSelf != pad)
        {
            Buttons.SetActive(pad);
            Keys.SetActive(!pad);
        }

        Title.Value = Words[pad ? TextId.Controller : TextId.Keys];
    }
}
