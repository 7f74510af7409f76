using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.SettingsPage;

/// <summary>An on/off control of the settings page: its face and its word show the state it is given.</summary>
public sealed class SettingSwitch : Component
{
    public const string OnText = "开";
    public const string OffText = "关";

    public Image Face = null!;
    public Text Label = null!;
    public Sprite OnSprite = null!;
    public Sprite OffSprite = null!;

    public bool IsOn { get; private set; }

    public void Show(bool on)
    {
        IsOn = on;
        Face.Sprite = on ? OnSprite : OffSprite;
        Label.Value = on ? OnText : OffText;
    }
}
