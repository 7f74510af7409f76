namespace Twirlix.Game.Presentation.SettingsPage;

/// <summary>The words of the settings page, and the keyboard's keys as the page lists them.</summary>
public static class SettingsTexts
{
    public const string Sound = "声音";
    public const string Volume = "音量";
    public const string Shake = "屏幕震动";
    public const string Fullscreen = "全屏";
    public const string Rate = "评分";
    public const string Share = "分享";
    public const string Keys = "键盘";
    public const string VolumeDown = "−";
    public const string VolumeUp = "+";

    /// <summary>Each key, or key pair, with what it does; the page shows them in this order, two to a row.</summary>
    public static readonly IReadOnlyList<(string Key, string Does)> KeyList =
    [
        ("Esc", "关闭"),
        ("S", "商店"),
        ("1-5", "切换标签"),
        ("M", "声音开关"),
        ("空格", "停止旋转"),
        ("回车", "领取"),
        ("F11", "全屏"),
        ("Alt+回车", "全屏"),
    ];
}
