using Twirlix.Game.Presentation.Art;

namespace Twirlix.Tests.Shared;

/// <summary>
/// The pictures every scene of a test run draws from, drawn once as the game's host draws them once for its
/// scenes: a library of a scene's own would draw them all again (some 0.7 s) for each scene a test builds.
/// </summary>
public static class SharedArt
{
    public static ArtLibrary Library { get; } = new();
}
