using Twirlix.Engine.Scene;

namespace Twirlix.Game.Presentation.Sharing;

/// <summary>Holds the Android package name and builds the store link from it.</summary>
public sealed class Settings : Component
{
    /// <summary>The last Settings loaded; set before any start step runs.</summary>
    public static Settings? instance;

    public string androidPackageName = "";

    internal static void ResetShared() => instance = null;

    /// <summary>The game's details page on the Google Play web store.</summary>
    public string GetStoreLink() => "https://play.google.com/store/apps/details?id=" + androidPackageName.Trim();

    protected override void Awake() => instance = this;
}
