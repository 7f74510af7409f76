using Twirlix.Engine.Files;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Tests.Storage;

namespace Twirlix.Engine.Tests.Files;

public sealed class FileGateTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, FileMode, FileAccess> OddKindsByOpening()
    {
        var cases = new TheoryData<string, FileMode, FileAccess>();
        foreach (string kind in FileKinds.Odd)
        {
            cases.Add(kind, FileMode.Open, FileAccess.Read);
            cases.Add(kind, FileMode.OpenOrCreate, FileAccess.Write);
            cases.Add(kind, FileMode.Create, FileAccess.ReadWrite);
            cases.Add(kind, FileMode.Append, FileAccess.Write);
        }

        return cases;
    }

    // A pipe opened for reading waits for a writer, and for writing alone for a reader: the gate returns at once.
    [Theory]
    [MemberData(nameof(OddKindsByOpening))]
    public async Task Anything_but_a_regular_file_is_refused_at_once_with_one_line_naming_it(string kind, FileMode mode, FileAccess access)
    {
        string path = _folder.File("thing");
        FileKinds.Put(kind, path);
        var log = new MemoryLog();

        Exception? refused = await Task.Run(() => Record.Exception(() => FileGate.Open(path, mode, access, FileShare.Read, log).Dispose()))
            .WaitAsync(TimeSpan.FromSeconds(30));

        var gate = Assert.IsType<FileRefusedException>(refused);
        Assert.Equal((path, FileKinds.Said(kind)), (gate.Location, gate.Kind));
        string line = Assert.Single(log.Errors);
        Assert.Contains($"{path} is {FileKinds.Said(kind)}", line, StringComparison.Ordinal);

        // Nothing was made or followed: a link to nothing still leads nowhere, a device link is still the link.
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder.Path));
        Assert.False(kind == "a link to nothing" && File.Exists(path + ".gone"));
    }

    [Fact]
    public void A_regular_file_and_a_link_to_one_open_as_they_would_without_the_gate()
    {
        string path = _folder.File("save.json");
        string link = _folder.File("link.json");
        File.WriteAllText(path, "first");
        File.CreateSymbolicLink(link, path);
        var log = new MemoryLog();

        Assert.Equal("first"u8.ToArray(), FileGate.ReadAllBytes(link, log));
        using (FileStream append = FileGate.Open(link, FileMode.Append, FileAccess.Write, FileShare.Read, log))
        {
            append.Write(" second"u8);
        }

        using (FileStream created = FileGate.Open(_folder.File("new.txt"), FileMode.CreateNew, FileAccess.Write, FileShare.None, log))
        {
            created.Write("made"u8);
        }

        Assert.Equal("first second", File.ReadAllText(path));
        Assert.Equal("made", File.ReadAllText(_folder.File("new.txt")));
        Assert.Throws<IOException>(() => FileGate.Open(_folder.File("new.txt"), FileMode.CreateNew, FileAccess.Write, FileShare.None, log));
        Assert.Throws<FileNotFoundException>(() => FileGate.OpenRead(_folder.File("gone.txt"), log));
        Assert.Throws<DirectoryNotFoundException>(() => FileGate.OpenRead(_folder.File(Path.Combine("no folder", "x.txt")), log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_opened_for_no_one_else_cannot_be_opened_so_again_until_it_is_closed()
    {
        string path = _folder.File("twirlix.lock");
        using (FileGate.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, log: null))
        {
            var held = Assert.ThrowsAny<IOException>(() => FileGate.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, log: null));
            Assert.IsNotType<FileRefusedException>(held);
        }

        FileGate.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, log: null).Dispose();
    }

    // What the gate checks once a file is open, so nothing put at the path after its first look gets through.
    [Theory]
    [InlineData("regular", null)]
    [InlineData("a link to /dev/zero", "a character device")]
    [InlineData("a named pipe", "a named pipe")]
    public void An_open_descriptor_is_told_apart_by_what_it_is(string kind, string? said)
    {
        string path = _folder.File("thing");
        FileKinds.Put(kind, path);

        // Read and write together: a pipe opens at once that way on Linux, with no other end.
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite);

        Assert.Equal(said, FileKind.DescribeIfNotRegular(handle));
    }

    // Windows keeps these names for devices in every folder, and the device namespace holds pipes and devices; each
    // opens at once and would swallow or invent bytes. Paths that only look alike are files.
    [Theory]
    [InlineData(@"\\.\pipe\twirlix", "a named pipe")]
    [InlineData(@"\\?\PIPE\twirlix.png", "a named pipe")]
    [InlineData(@"\\.\NUL", "a device")]
    [InlineData(@"\\.\COM1", "a device")]
    [InlineData(@"\\.\PhysicalDrive0", "a device")]
    [InlineData(@"\\.\C:", "a device")]
    [InlineData(@"\\?\GLOBALROOT\Device\Null", "a device")]
    [InlineData(@"C:\Users\me\AppData\Local\Twirlix\nul", "a device")]
    [InlineData(@"C:\shots\CON", "a device")]
    [InlineData(@"C:\shots\lpt9", "a device")]
    [InlineData("C:/shots/Com\u00B2", "a device")]
    [InlineData(@"C:\shots\AUX. ", "a device")]
    [InlineData(@"C:\shots\CONOUT$", "a device")]
    [InlineData(@"C:\Users\me\AppData\Local\Twirlix\twirlix.log", null)]
    [InlineData(@"\\?\C:\Users\me\AppData\Local\Twirlix\prefs.db", null)]
    [InlineData(@"\\.\C:\shots\a.png", null)]
    [InlineData(@"\\?\UNC\server\share\prefs.db", null)]
    [InlineData(@"\\?\Volume{0b1c2d3e-0000-0000-0000-100000000000}\saves\prefs.db", null)]
    [InlineData(@"\\server\share\NULL", null)]
    [InlineData(@"C:\shots\COM10", null)]
    [InlineData(@"C:\shots\CONSOLE.png", null)]
    [InlineData(@"C:\NUL\prefs.db", null)]
    public void Windows_device_names_are_told_by_their_form(string path, string? said)
    {
        Assert.Equal(said, FileKind.WindowsDeviceName(path));
    }
}
