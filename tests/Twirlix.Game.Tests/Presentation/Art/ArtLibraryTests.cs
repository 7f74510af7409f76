/*
 * Checks that drawn pictures survive from one launch to the next through a cache file, and that a
 * bad file costs a redraw but never a wrong picture. A test plays a launch by calling Open, then
 * Launch, then awaiting SaveIfChanged; a further Open on the same folder plays the next launch.
 * The folder on disk is what the libraries of one test share, DrawCount tells drawing from
 * reading, and the MemoryLog shows what was reported. Two smaller classes after it check that
 * rasters reuse their working memory and that scenes share sprites through their library.
 */
using Twirlix.Engine.Logging;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Scene;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests.Presentation.Art;

public sealed class ArtLibraryTests : IDisposable
{
    private const string Version = "v1";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh Guid gives every
    /// case its own root and no cache file leaks from one case into another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "twirlix-tests", Guid.NewGuid().ToString("N"));

    public ArtLibraryTests() => Directory.CreateDirectory(_root);

    private string Folder => Path.Combine(_root, "cache");

    /// <summary>
    /// The name comes from ArtFile.FileName, so tests that damage or replace the file act on the
    /// very path a library of this version opens.
    /// </summary>
    private string CacheFile => Path.Combine(Folder, ArtFile.FileName(Version));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // Two small pictures whose every byte depends on the key, so a picture read back at the wrong place shows.
    private static readonly string[] Keys = ["dot|3", "bar|5x2"];

    /// <summary>
    /// Builds the expected picture from the key alone, so the same call serves both as the drawing
    /// callback and as the reference to compare with. "dot|3" has 5 characters and gives 5 by 1
    /// pixels, 20 bytes; "bar|5x2" has 7 and starts with 'b', so it gives 7 by 2 pixels, 56 bytes.
    /// </summary>
    private static Sprite Draw(string key)
    {
        int width = key.Length;
        int height = key[0] == 'b' ? 2 : 1;
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // The cast keeps the low eight bits. The last byte of "bar|5x2" is i = 55: 385 plus
            // the code of '2', 50, makes 435, which is stored as 179.
            rgba[i] = (byte)((i * 7) + key[i % key.Length]);
        }

        return new Sprite(key, width, height, rgba, 2f);
    }

    /// <summary>
    /// Asks for the pictures in the order of Keys, which AssertPictures relies on when it pairs
    /// sprites[i] with Keys[i]. The callback runs when the library has to draw, and that is what
    /// the DrawCount checks measure.
    /// </summary>
    private static Sprite[] Launch(ArtLibrary library) => [.. Keys.Select(k => library.GetOrDraw(k, () => Draw(k)))];

    /// <summary>
    /// Every call makes a new library with its own log, so nothing held in memory by an earlier
    /// library can answer for the file. The folder is handed over before any picture is asked for.
    /// </summary>
    private (ArtLibrary Library, MemoryLog Log) Open(string version = Version, string? folder = null)
    {
        var log = new MemoryLog();
        var library = new ArtLibrary(version);
        library.UseFolder(folder ?? Folder, log);
        return (library, log);
    }

    /// <summary>
    /// Compares size, scale, name and every byte with a fresh Draw. Copying the pixels makes a
    /// sprite that holds none fetch them again, so calling this is also how a test forces a read
    /// from the file or a redraw.
    /// </summary>
    private static void AssertPictures(Sprite[] sprites)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            var expected = Draw(Keys[i]);
            Assert.Equal((expected.Width, expected.Height, expected.PixelsPerUnit, expected.Name), (sprites[i].Width, sprites[i].Height, sprites[i].PixelsPerUnit, sprites[i].Name));
            // The buffer is sized from ByteCount, so a wrong count shows up as a length mismatch
            // in the comparison below.
            var copied = new byte[sprites[i].ByteCount];
            sprites[i].CopyPixelsTo(copied);
            Assert.Equal(expected.Pixels.ToArray(), copied);
        }
    }

    [Fact]
    public async Task A_second_launch_takes_every_picture_from_the_file_and_holds_no_pixels_until_asked()
    {
        var (first, firstLog) = Open();
        Launch(first);
        await first.SaveIfChanged();

        var (second, secondLog) = Open();
        var sprites = Launch(second);

        Assert.Equal(2, first.DrawCount);
        Assert.Equal(0, second.DrawCount);
        // This has to come before AssertPictures, which asks for the pixels.
        Assert.All(sprites, s => Assert.False(s.HoldsPixels));
        AssertPictures(sprites);
        // Checked a second time because the pixels have been fetched since: the fetch must have
        // come from the file and not from the drawing callback.
        Assert.Equal(0, second.DrawCount);
        Assert.Single(firstLog.Lines);
        Assert.Contains("no cache", firstLog.Lines[0].Message, StringComparison.Ordinal);
        Assert.Empty(secondLog.Lines);
        // Nothing was drawn in the second launch, so this save has nothing new to keep and must
        // not add a log line.
        await second.SaveIfChanged();
        Assert.Empty(secondLog.Lines);
    }

    [Fact]
    public async Task A_picture_let_go_after_upload_is_read_from_the_file_again()
    {
        var (first, _) = Open();
        Launch(first);
        await first.SaveIfChanged();
        var (second, _) = Open();
        // Takes the second picture, so a read that ignored the picture's place in the file would
        // return the bytes of another one.
        var sprite = Launch(second)[1];

        // Reading the property is what loads the pixels; without it there would be nothing for
        // ReleasePixels to let go.
        _ = sprite.Pixels;
        Assert.True(sprite.HoldsPixels);
        sprite.ReleasePixels();

        Assert.False(sprite.HoldsPixels);
        Assert.Equal(Draw(Keys[1]).Pixels.ToArray(), sprite.Pixels.ToArray());
        Assert.Equal(0, second.DrawCount);
    }

    /// <summary>
    /// Covers the time when no file holds the picture yet. With false the folder path is occupied
    /// by a plain file, so the save fails and the pixels must still come back after the second
    /// release. With true the second release comes after a save that worked.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_picture_drawn_this_session_and_let_go_before_a_file_holds_it_comes_back_as_drawn(bool folderWritable)
    {
        string blocked = Path.Combine(_root, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var (library, log) = Open(folder: folderWritable ? null : blocked);
        var sprites = Launch(library);

        // Let go right after the upload, before the save has even begun.
        Array.ForEach(sprites, s => s.ReleasePixels());
        AssertPictures(sprites);
        // A folder that cannot be used is not reported until the save, so the log is still empty
        // here in both cases.
        Assert.Empty(log.Lines);
        await library.SaveIfChanged();
        Array.ForEach(sprites, s => s.ReleasePixels());
        AssertPictures(sprites);

        // Still one draw per key: pixels let go before the save came back without a second call of
        // the drawing callback.
        Assert.Equal(Keys.Length, library.DrawCount);
        var line = Assert.Single(log.Lines);
        // Both cases write exactly one line; it is an error when the folder is blocked and plain
        // information when the save worked.
        Assert.Equal(!folderWritable, line.IsError);
    }

    /// <summary>
    /// Runs a reader against forty rewrites of the file. A sprite that paired an offset from one
    /// file with the bytes of another would return wrong pixels, and the byte-by-byte comparison in
    /// the reader would catch it.
    /// </summary>
    [Fact]
    public async Task A_picture_read_while_a_new_file_takes_the_old_ones_place_is_never_read_at_the_wrong_place()
    {
        var (first, _) = Open();
        Launch(first);
        await first.SaveIfChanged();
        var (library, log) = Open();
        var sprites = Launch(library);
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            int reads = 0;
            // The second condition makes sure of at least one full pass, even if the token is
            // cancelled before the task gets to run.
            while (!stop.IsCancellationRequested || reads == 0)
            {
                foreach (var sprite in sprites)
                {
                    // Without the release the sprites would answer from memory after the first
                    // pass and the file would no longer be read.
                    sprite.ReleasePixels();
                }

                AssertPictures(sprites);
                reads++;
            }
        });

        // Each new picture sorts before the others, so every rewrite moves their pixels to other places.
        for (int i = 0; i < 40; i++)
        {
            string key = "a" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + "|1";
            library.GetOrDraw(key, () => Draw(key));
            // Awaiting each save makes every new key cause its own rewrite, instead of several
            // being gathered into one.
            await library.SaveIfChanged();
        }

        await stop.CancelAsync();
        // An assertion that fails inside the task is thrown here, so the test would pass wrongly
        // if the task were not awaited.
        await reader;
        Assert.DoesNotContain(log.Lines, l => l.IsError);
    }

    /// <summary>
    /// Each row pairs a kind of damage with words the log line must contain. An empty text means
    /// that the wording is not checked for that kind.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "truncated pixels", "bytes where" },
        { "truncated index", "" },
        { "empty", "" },
        { "another version", "made by art version v0" },
        { "not an art file", "" },
        { "a picture past the end", "" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public async Task A_damaged_or_foreign_cache_file_draws_the_art_afresh_with_one_log_line_and_is_replaced(string damage, string reason)
    {
        var (first, _) = Open();
        Launch(first);
        await first.SaveIfChanged();
        byte[] good = File.ReadAllBytes(CacheFile);
        // Every variant starts from a file that was really saved, so it is wrong in one respect.
        // Cutting 3 bytes shortens the pixels, keeping 20 bytes cuts into the index, and four
        // extra zeros make the length disagree with the contents. "another version" falls to the
        // default and is handled below.
        byte[] bad = damage switch
        {
            "truncated pixels" => good[..^3],
            "truncated index" => good[..20],
            "empty" => [],
            "not an art file" => [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 31))],
            "a picture past the end" => [.. good, 0, 0, 0, 0],
            _ => good,
        };
        File.WriteAllBytes(CacheFile, bad);
        if (damage == "another version")
        {
            // A library of version v0 writes a well-formed file, which is then moved onto the name
            // of the current version. The name fits and the contents do not, so the version has to
            // be checked inside the file.
            var (older, _) = Open("v0");
            Launch(older);
            await older.SaveIfChanged();
            File.Move(Path.Combine(Folder, ArtFile.FileName("v0")), CacheFile, overwrite: true);
        }

        var (second, log) = Open();
        var sprites = Launch(second);
        await second.SaveIfChanged();

        Assert.Equal(Keys.Length, second.DrawCount);
        AssertPictures(sprites);
        // Assert.Single also proves that the damage and the redraw are told together in one line,
        // not in one line each.
        var line = Assert.Single(log.Lines).Message;
        Assert.Contains("drew 2 pictures", line, StringComparison.Ordinal);
        Assert.Contains("kept 2", line, StringComparison.Ordinal);
        if (reason.Length > 0)
        {
            Assert.Contains(reason, line, StringComparison.Ordinal);
        }

        // A third launch that draws nothing proves that the second one replaced the bad file with
        // a usable one.
        var (third, _) = Open();
        AssertPictures(Launch(third));
        Assert.Equal(0, third.DrawCount);
    }

    // A pipe opened for reading would wait for a writer before the window opens; a device would never end.
    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a symlink loop")]
    [InlineData("a link to nothing")]
    [InlineData("a link to /dev/zero")]
    public async Task Something_other_than_a_file_in_the_cache_s_place_is_named_in_one_line_and_replaced_by_a_file(string kind)
    {
        FileKinds.Put(kind, CacheFile);

        // Open runs synchronously, so it is moved to another thread where WaitAsync can give up on
        // it. An open that blocks on the pipe then fails after 30 seconds instead of hanging the
        // whole run.
        var (library, log) = await Task.Run(() => Open()).WaitAsync(TimeSpan.FromSeconds(30));
        var sprites = Launch(library);
        await library.SaveIfChanged().WaitAsync(TimeSpan.FromSeconds(30));

        AssertPictures(sprites);
        var line = Assert.Single(log.Lines).Message;
        Assert.Contains($"{CacheFile} is {FileKinds.Said(kind)}", line, StringComparison.Ordinal);
        Assert.Contains("kept 2", line, StringComparison.Ordinal);
        // A null LinkTarget means the path is no longer a symbolic link: the save put a file in
        // its place and did not write through the link to its target.
        Assert.Null(new FileInfo(CacheFile).LinkTarget);
        var (again, _) = Open();
        AssertPictures(Launch(again));
        Assert.Equal(0, again.DrawCount);
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_leaves_the_art_drawn_with_one_error_line()
    {
        // A file where the folder should be: the folder can be neither read nor made, even as root.
        string blocked = Path.Combine(_root, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var (library, log) = Open(folder: blocked);

        var sprites = Launch(library);
        await library.SaveIfChanged();
        // The second save fails like the first, or is not tried; either way it must not add
        // another error line.
        await library.SaveIfChanged();

        AssertPictures(sprites);
        Assert.Equal(Keys.Length, library.DrawCount);
        var line = Assert.Single(log.Lines);
        Assert.True(line.IsError);
        Assert.Contains("could not keep them", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The number is how many pictures must be drawn again. When the path is deleted or given a new
    /// file, the running library must still reach the pixels it indexed, so it is 0. When the bytes
    /// of the open file itself are changed, both pictures are lost and it is 2.
    /// </summary>
    [Theory]
    [InlineData("removed", 0)]
    [InlineData("replaced by another game's", 0)]
    [InlineData("cut short in place", 2)]
    [InlineData("overwritten in place", 2)]
    public async Task A_cache_file_changed_while_the_game_runs_costs_at_most_a_redraw_never_a_picture(string change, int redraws)
    {
        var (first, _) = Open();
        Launch(first);
        await first.SaveIfChanged();
        var (second, log) = Open();
        var sprites = Launch(second);

        switch (change)
        {
            case "removed":
                File.Delete(CacheFile);
                break;
            case "replaced by another game's":
                // Another data folder's game, whose set of pictures puts them at other places in the file.
                var (other, _) = Open();
                // A third picture, asked for before the save, makes the other library rewrite the
                // file with a longer index and different offsets.
                other.GetOrDraw("a|1", () => Draw("a|1"));
                Launch(other);
                await other.SaveIfChanged();
                break;
            case "cut short in place":
                using (var file = new FileStream(CacheFile, FileMode.Open, FileAccess.Write))
                {
                    // Leaves the whole index and a single byte of pixel data, so neither picture
                    // can be read in full.
                    file.SetLength(PixelsStart() + 1);
                }

                break;
            default:
                long start = PixelsStart();
                using (var file = new FileStream(CacheFile, FileMode.Open, FileAccess.Write))
                {
                    file.Position = start;
                    // Fills the pixel area and keeps the length, so the file's size gives nothing
                    // away and the change has to be noticed from the contents.
                    file.Write(Enumerable.Repeat((byte)0x5A, (int)(file.Length - start)).ToArray());
                }

                break;
        }

        // The pixels are fetched here for the first time since the file changed, so this line must
        // come before the checks of DrawCount and the log.
        AssertPictures(sprites);
        Assert.Equal(redraws, second.DrawCount);
        if (redraws == 0)
        {
            Assert.Empty(log.Lines);
        }
        else
        {
            var line = Assert.Single(log.Lines);
            Assert.True(line.IsError);
            Assert.Contains("cannot read", line.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The smallest offset among the entries is where pixel data begins. Reading it from the file
    /// keeps the damage tests right if the index changes size.
    /// </summary>
    private long PixelsStart()
    {
        // TryOpen gives null with a reason when it refuses the file; throwing that reason makes a
        // broken setup plain. The file is closed again before the caller opens it for writing.
        using var file = ArtFile.TryOpen(CacheFile, Version, out string problem) ?? throw new InvalidOperationException(problem);
        return file.Entries.Values.Min(e => e.Offset);
    }

    [Fact]
    public async Task A_flat_picture_is_kept_in_a_small_part_of_its_size_and_comes_back_whole()
    {
        const string Key = "flat|200";
        static Sprite Flat()
        {
            var rgba = new byte[200 * 200 * 4];
            for (int i = 0; i < rgba.Length; i++)
            {
                // A clear frame around a solid square, as most of the game's art is.
                int x = i / 4 % 200;
                int y = i / 4 / 200;
                // The solid part covers x and y from 21 to 179, a square of 159 pixels a side. Its
                // bytes repeat as 90, 91, 92, 255, and all the rest is zero, so there is much for
                // compression to gain.
                rgba[i] = x is > 20 and < 180 && y is > 20 and < 180 ? (byte)(i % 4 == 3 ? 255 : 90 + (i % 4)) : (byte)0;
            }

            return new Sprite(Key, 200, 200, rgba, 1f);
        }

        var (first, _) = Open();
        first.GetOrDraw(Key, Flat);
        await first.SaveIfChanged();
        var (second, _) = Open();
        // The callback throws, so a picture missing from the file fails the test at once instead
        // of being quietly drawn again.
        var sprite = second.GetOrDraw(Key, () => throw new InvalidOperationException("drawn again"));

        // The raw pixels take 160000 bytes, so the whole file must stay under a twentieth of that,
        // 8000 bytes.
        Assert.True(new FileInfo(CacheFile).Length < 200 * 200 * 4 / 20, $"{new FileInfo(CacheFile).Length} bytes on disk");
        Assert.Equal(Flat().Pixels.ToArray(), sprite.Pixels.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Removing_an_old_cache_takes_the_art_files_and_the_folder_when_nothing_else_is_in_it(bool somethingElse)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, ArtFile.FileName("v0")), "an old art file");
        // A temporary file of the kind an interrupted save leaves behind has to be recognised as
        // an art file too.
        File.WriteAllText(Path.Combine(Folder, ArtFile.FileName("v1") + ".4242.tmp"), "half an art file");
        string other = Path.Combine(Folder, "notes.txt");
        if (somethingElse)
        {
            File.WriteAllText(other, "not ours");
        }

        // The count covers the finished file and the temporary one. Neither notes.txt nor the
        // folder itself is counted, so it is 2 in both cases.
        Assert.Equal(2, ArtFile.DeleteAll(Folder));

        Assert.Equal(somethingElse, Directory.Exists(Folder));
        Assert.Equal(somethingElse, File.Exists(other));
        // A folder that does not exist counts as nothing to remove and does not throw.
        Assert.Equal(0, ArtFile.DeleteAll(Path.Combine(_root, "missing")));
    }

    /// <summary>
    /// The first launch saves one of the two pictures, so the second reads that one and draws the
    /// other. The new file must hold both, or the third launch would have to draw.
    /// </summary>
    [Fact]
    public async Task A_new_picture_beside_cached_ones_rewrites_the_file_with_all_of_them_and_old_versions_go()
    {
        var (first, _) = Open();
        first.GetOrDraw(Keys[0], () => Draw(Keys[0]));
        await first.SaveIfChanged();
        File.WriteAllText(Path.Combine(Folder, ArtFile.FileName("v0")), "an older art file");

        var (second, log) = Open();
        Launch(second);
        await second.SaveIfChanged();
        var (third, _) = Open();
        var sprites = Launch(third);

        Assert.Equal(1, second.DrawCount);
        Assert.Contains("drew 1 pictures", Assert.Single(log.Lines).Message, StringComparison.Ordinal);
        Assert.Equal(0, third.DrawCount);
        AssertPictures(sprites);
        // Comparing the whole listing proves that the v0 file is gone and also that the save left
        // no temporary file behind.
        Assert.Equal([ArtFile.FileName(Version)], Directory.GetFiles(Folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// UseFolder is never called here. With no file to read back from, the library has to keep the
    /// pixels itself, so HoldsPixels is true where a launch from the cache has it false.
    /// </summary>
    [Fact]
    public void Without_a_folder_pictures_are_drawn_once_and_held()
    {
        var library = new ArtLibrary(Version);

        var sprites = Launch(library);

        Assert.Same(sprites[0], library.GetOrDraw(Keys[0], () => throw new InvalidOperationException("drawn twice")));
        Assert.All(sprites, s => Assert.True(s.HoldsPixels));
        Assert.Equal(Keys.Length, library.DrawCount);
        // The task must already be complete when it is returned, since without a folder there is
        // nothing to write.
        Assert.True(library.SaveIfChanged().IsCompletedSuccessfully);
        Assert.False(Directory.Exists(Folder));
    }
}

/// <summary>
/// Checks that one RasterBuffers serves rasters in turn without growing for a smaller picture, and
/// that a finished sprite keeps its own pixels when the buffers are used again.
/// </summary>
public class RasterBuffersTests
{
    [Fact]
    public void A_raster_reuses_the_working_memory_of_the_last_one_and_release_lets_it_all_go()
    {
        var buffers = new RasterBuffers();
        var first = new Raster(buffers, 50f, 40f);
        first.Fill(first.Sampled(Shape.Circle(25f, 20f, 15f)), new Color(1f, 0f, 0f, 1f));
        var drawn = first.ToSprite("first");
        long held = buffers.HeldBytes;

        // Smaller than the first, 80 by 80 pixels against 100 by 80, so the memory already held is
        // enough and HeldBytes must not change.
        var second = new Raster(buffers, 40f, 40f);
        second.Fill(Shape.Circle(20f, 20f, 10f), new Color(0f, 1f, 0f, 1f));
        second.ToSprite("second");

        // At 2 pixels per unit the first raster has 100 by 80 pixels. With 16 and 4 bytes for each
        // pixel that makes 128000 + 32000 = 160000 bytes.
        Assert.Equal((100L * 80 * 16) + (100L * 80 * 4), held);
        Assert.Equal(held, buffers.HeldBytes);
        // The red byte at column 50, row 40, the centre of the first circle. It is read after the
        // second raster has drawn green in the same buffers, so a sprite sharing that memory would
        // fail here.
        Assert.Equal(255, drawn.Pixels.Span[((40 * 100) + 50) * 4]);
        buffers.Release();
        Assert.Equal(0, buffers.HeldBytes);
    }
}

/// <summary>
/// Builds whole scenes to check that sprites belong to the library they came from: scenes given the
/// same library show the same instances, and a scene given another library has none of them.
/// </summary>
public class SceneArtTests
{
    // Every picture a scene shows at start, in scene order: the same list for two scenes of one build.
    private static List<Sprite> Pictures(GameScene scene) =>
        [.. scene.Engine.Scene.ObjectsInOrder.Select(o => o.GetComponent<Image>()?.Sprite).OfType<Sprite>()];

    [Fact]
    public void Scenes_built_with_one_library_show_its_pictures_drawn_once_and_a_scene_with_another_shares_none()
    {
        var art = new ArtLibrary();
        var first = GameScene.Build(HeadlessEngine.Create(new MemoryLog()), art: art);
        // Read before the second scene is built, so the later comparison shows whether that scene
        // caused any drawing.
        int drawn = art.DrawCount;
        var second = GameScene.Build(HeadlessEngine.Create(new MemoryLog()), art: art);
        var other = GameScene.Build(HeadlessEngine.Create(new MemoryLog()), art: SharedArt.Library);

        var shown = Pictures(first);
        // Guards the comparisons below, which would also succeed on two empty lists.
        Assert.True(shown.Count > 50, $"only {shown.Count} pictures");
        Assert.Equal(drawn, art.DrawCount);
        // Compares by reference, since sprites that merely look alike would not prove that the
        // library shared them.
        Assert.Equal(shown, Pictures(second), ReferenceEqualityComparer.Instance);
        Assert.Same(art.Figure(0), first.Stage.MainSpinnerImage.Sprite);
        Assert.Empty(Pictures(other).Intersect(shown, ReferenceEqualityComparer.Instance));
    }
}
