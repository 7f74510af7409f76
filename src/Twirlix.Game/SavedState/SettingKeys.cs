namespace Twirlix.Game.SavedState;

/// <summary>
/// The keys of the player's settings, beside the progress keys in the same store. The window's keys are read by the
/// host before the scene exists, so they are spelled here rather than only inside <see cref="SavedProgressManager"/>.
/// </summary>
public static class SettingKeys
{
    public const string Volume = "VOLUME";
    public const string HumVolume = "HUMVOLUME";
    public const string EffectsVolume = "EFFECTSVOLUME";
    public const string BackgroundMute = "BACKGROUNDMUTE";
    public const string Shake = "SHAKE";
    public const string ShakeStrength = "SHAKESTRENGTH";
    public const string ReducedMotion = "REDUCEDMOTION";
    public const string Fullscreen = "FULLSCREEN";
    public const string Language = "LANGUAGE";
    public const string NumberForm = "NUMBERFORM";
    public const string WindowX = "WINDOWX";
    public const string WindowY = "WINDOWY";
    public const string WindowWidth = "WINDOWWIDTH";
    public const string WindowHeight = "WINDOWHEIGHT";
}
