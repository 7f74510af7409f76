/*
 * Checks that a file written through WholeFile appears complete or not at all, and that a refused
 * or abandoned write leaves nothing extra behind. The tests go through Create, Stream and Commit,
 * or through the one-call Write and TryWrite, then list the folder to find leftovers.
 * WavRecorder's Discard is held to the same rule. xUnit builds a new instance for each test, so no
 * two tests share _folder.
 */
using Twirlix.Engine.Audio;
using Twirlix.Engine.Files;
using Twirlix.Engine.Tests.Storage;

namespace Twirlix.Engine.Tests.Files;

public sealed class WholeFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("a folder")]
    [InlineData("a named pipe")]
    [InlineData("a symlink loop")]
    [InlineData("a link to nothing")]
    [InlineData("a link to /dev/full")]
    public void Anything_but_a_regular_file_is_refused_naming_the_path_and_what_is_there(string kind)
    {
        string path = _folder.File("out.png");
        string said = FileKinds.Said(kind);
        FileKinds.Put(kind, path);

        // A pipe would block the write until a reader came; this returns at once.
        var refused = Assert.Throws<FileRefusedException>(() => WholeFile.Write(path, [1, 2, 3]));

        Assert.Contains(path, refused.Message, StringComparison.Ordinal);
        Assert.Contains(said, refused.Message, StringComparison.Ordinal);
        // The odd entry is still the one thing in the folder: it was not replaced, and no
        // temporary file was left beside it.
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder.Path));
        Assert.False(WholeFile.TryWrite(path, [1], out string? why));
        // TryWrite returns as text what Write throws, so both must give the same reason.
        Assert.Equal(refused.Message, why);
    }

    [Fact]
    public void A_write_that_fails_on_the_way_leaves_the_old_file_and_nothing_beside_it()
    {
        string path = _folder.File("twirlix.wav");
        File.WriteAllText(path, "the last recording");

        using (var file = WholeFile.Create(path))
        {
            file.Stream.Write(new byte[100_000]);

            // Not committed, as when the disk filled or the encoder threw.
        }

        Assert.Equal("the last recording", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void A_file_appears_only_when_complete_and_then_replaces_the_old_one()
    {
        string path = _folder.File(Path.Combine("new folder", "icon.ico"));

        using (var file = WholeFile.Create(path))
        {
            file.Stream.Write([1, 2, 3]);
            // The bytes are written but not committed, so the final name must not exist yet.
            Assert.False(File.Exists(path));
            file.Commit();
        }

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        WholeFile.Write(path, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
        // A single entry shows that neither the commit nor the overwrite left a temporary file.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_discarded_recording_leaves_no_file()
    {
        string path = _folder.File("sound.wav");
        var recorder = new WavRecorder(path);
        recorder.Append(new float[4096]);

        recorder.Discard();

        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }
}
