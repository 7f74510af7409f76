using Twirlix.Engine.App;

namespace Twirlix.TestSupport;

/// <summary>Keeps every picture it was asked to share, in order; nothing leaves the process.</summary>
public sealed class RecordingShareTarget : IShareTarget
{
    private readonly List<SharedPicture> _shared = [];

    public IReadOnlyList<SharedPicture> Shared => _shared;

    public void Share(SharedPicture picture) => _shared.Add(picture);
}
