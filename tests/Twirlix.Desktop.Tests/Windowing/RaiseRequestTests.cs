/*
 * Checks how a second start asks the running game to raise itself: Send leaves a file in a folder,
 * and a watcher's Take finds it and removes it. Take is handed the time in seconds, so the spacing
 * of its looks is tested without waiting. Each test has a temporary folder of its own, deleted
 * afterwards.
 */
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

        Assert.True(RaiseRequest.Send(_dir, out _));
        // The look at 0.0 was less than half a second ago, so the waiting request is not seen yet;
        // at 0.5 it is.
        Assert.False(watcher.Take(0.2));
        Assert.True(watcher.Take(0.5));
        Assert.False(File.Exists(Path.Combine(_dir, RaiseRequest.FileName)));
        Assert.False(watcher.Take(1.0));
    }

    [Fact]
    public void A_folder_that_is_gone_is_no_request_and_cannot_take_one()
    {
        string gone = Path.Combine(_dir, "gone");
        Assert.False(RaiseRequest.Send(gone, out _));
        Assert.False(new RaiseRequest(gone).Take(0.0));
    }

    // The second start leaves the request and exits 3 at once, whatever is in its place; the running game never
    // opens it, so it only takes away what can be taken.
    [Theory]
    [InlineData("a named pipe", false, true)]
    [InlineData("a folder", false, false)]
    [InlineData("a symlink loop", false, true)]
    [InlineData("a link to nothing", false, true)]
    [InlineData("a link to /dev/full", false, true)]
    [InlineData("regular", true, true)]
    public async Task Whatever_is_in_the_request_s_place_neither_holds_the_start_nor_raises_for_ever(string kind, bool sent, bool taken)
    {
        string path = Path.Combine(_dir, RaiseRequest.FileName);
        FileKinds.Put(kind, path);

        (bool wasSent, string why) = await Task.Run(() => (RaiseRequest.Send(_dir, out string reason), reason)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(sent, wasSent);
        if (!sent)
        {
            Assert.Contains(path, why, StringComparison.Ordinal);
        }

        var watcher = new RaiseRequest(_dir);
        // A folder stays where it is, so it must not count as a request, or it would raise the
        // game at every look.
        Assert.Equal(taken, watcher.Take(0.0));
        Assert.False(watcher.Take(1.0));
        Assert.Equal(kind == "a folder", Directory.Exists(path));
    }
}
