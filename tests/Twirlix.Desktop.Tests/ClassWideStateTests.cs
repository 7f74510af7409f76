using Twirlix.Desktop.Host;
using Twirlix.Tests.Shared;

namespace Twirlix.Desktop.Tests;

/// <summary>
/// The desktop keeps no class-wide state that can change either: what a platform holds for the whole process (the
/// signal handlers, the C heap, SDL's renderers) is reached through an object the host owns, or kept by the platform
/// itself. A new static that can change fails here.
/// </summary>
public class ClassWideStateTests
{
    [Fact]
    public void The_desktop_keeps_no_class_wide_state_that_can_change()
    {
        var found = ClassWideState.Find(typeof(DesktopHost).Assembly);

        Assert.True(found.Count == 0, "class-wide state that can change:\n" + string.Join("\n", found));
    }
}
