using Twirlix.Desktop.Windowing;

namespace Twirlix.Desktop.Tests.Windowing;

public sealed class RaiseRequestTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("twirlix-raise-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_request_is_taken_once_and_the_folder_is_looked_at_at_most_twice_a_second()
    {
        var watcher = new RaiseRequest(_dir);
        Assert.False(watcher.Take(0.0));

        Assert.True(RaiseRequest.Send(_dir));
        Assert.False(watcher.Take(0.2));
        Assert.True(watcher.Take(0.5));
        Assert.False(File.Exists(Path.Combine(_dir, RaiseRequest.FileName)));
        Assert.False(watcher.Take(1.0));
    }

    [Fact]
    public void A_folder_that_is_gone_is_no_request_and_cannot_take_one()
    {
        string gone = Path.Combine(_dir, "gone");
        Assert.False(RaiseRequest.Send(gone));
        Assert.False(new RaiseRequest(gone).Take(0.0));
    }
}
