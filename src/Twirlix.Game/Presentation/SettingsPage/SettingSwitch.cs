using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;

namespace Twirlix.Game.Presentation.SettingsPage;

/// <summary>An on/off control of the settings page: its face and its word show the state it is given.</summary>
public sealed class SettingSwitch : Component
{
    public static string OnText => Languages.Default[TextId.On];

    public static string OffText => Languages.Default[TextId.Off];

    public Image Face = null!;
    public Text Label = null!;
    public Sprite OnSprite = null!;
    public Sprite OffSprite = null!;

    private Words _words = new();

    public bool IsOn { get; private set; }

    /// <summary>The scene's language: the word on the switch follows it.</summary>
    public Words Words
    {
        get => _words;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _words.Changed -= Reshow;
            _words = value;
            _words.Changed += Reshow;
        }
    }

    public void Show(bool on)
    {
        IsOn = on;
        Face.Sprite = on ? OnSprite : OffSprite;
        Label.Value = Words[on ? TextId.On : TextId.Off];
    }

    protected override void OnDestroy() => _words.Changed -= Reshow;

    private void Reshow() => Show(IsOn);
}
