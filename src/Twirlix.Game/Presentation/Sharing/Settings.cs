using Twirlix.Engine.Scene;

namespace Twirlix.Game.Presentation.Sharing;

/// <summary>Holds the Android package name and builds the store link from it.</summary>
public sealed class Settings : Component
{
    public string androidPackageName = "";

    /// <summary>The game's details page on the Google Play web store.</summary>
    public string GetStoreLink() => "https://play.google.com/store/apps/details?id=" + androidPackageName.Trim();
}
