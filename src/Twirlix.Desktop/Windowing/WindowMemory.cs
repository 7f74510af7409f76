using Twirlix.Engine.App;
using Twirlix.Engine.Storage;
using Twirlix.Game.SavedState;

namespace Twirlix.Desktop.Windowing;

/// <summary>The window's place and size out of fullscreen, kept in the store beside the player's settings.</summary>
internal sealed class WindowMemory(IPreferenceStore store)
{
    private WindowGeometry? _saved = Load(store);

    /// <summary>The place last saved, or null when it never was (or a key of it is missing).</summary>
    public WindowGeometry? Saved => _saved;

    public static WindowGeometry? Load(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        string[] keys = [SettingKeys.WindowX, SettingKeys.WindowY, SettingKeys.WindowWidth, SettingKeys.WindowHeight];
        if (!keys.All(store.HasKey))
        {
            return null;
        }

        return new WindowGeometry(
            store.GetInt(SettingKeys.WindowX),
            store.GetInt(SettingKeys.WindowY),
            store.GetInt(SettingKeys.WindowWidth),
            store.GetInt(SettingKeys.WindowHeight));
    }

    /// <summary>Writes the place if it differs from the one saved; a window being dragged writes once a frame at most.</summary>
    public void Save(WindowGeometry geometry)
    {
        if (_saved == geometry || geometry.Width <= 0 || geometry.Height <= 0)
        {
            return;
        }

        store.SetInt(SettingKeys.WindowX, geometry.X);
        store.SetInt(SettingKeys.WindowY, geometry.Y);
        store.SetInt(SettingKeys.WindowWidth, geometry.Width);
        store.SetInt(SettingKeys.WindowHeight, geometry.Height);
        _saved = geometry;
    }
}
