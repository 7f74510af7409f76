namespace Twirlix.Desktop.Tests;

/// <summary>The game keeps class-wide state, so the tests that build its scene in this process take turns.</summary>
[CollectionDefinition("Scene")]
public sealed class SceneTestGroup
{
}
