/*
 * Taps TakeScreenshot in a small rig and checks the PNG written, what is offered to the share
 * target and the isProcessing flag. ShotRig joins the component to a fake screen capture and a
 * recording share target, either of which can be left out to reach another path. shareScreenshot
 * only begins the work; ticks of the rig carry it through a wait of one second, the capture, the
 * file and the share. The file is named after the rig's clock, which starts at 09:30:05, so the
 * tests decide by the clock whether two names differ.
 */
using Twirlix.Engine.App;
using Twirlix.Engine.Capture;
using Twirlix.Game.Presentation.Sharing;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Tests.Presentation.Sharing;

public sealed class TakeScreenshotTests : IDisposable
{
    /// <summary>
    /// The call creates the folder at once, so Dispose can delete it without asking whether it
    /// exists.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("twirlix-shots-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed class FrameCapture : IScreenCapture
    {
        /// <summary>
        /// Set after construction because the rig takes the capture as an argument and so has to
        /// come second. A capture before that would fail on null.
        /// </summary>
        public ComponentRig? Rig { get; set; }

        /// <summary>
        /// The frame number of each capture, which gives both how many there were and when they
        /// happened.
        /// </summary>
        public List<long> Frames { get; } = [];

        /// <summary>
        /// First byte of the image; changing it between two shots tells their files apart.
        /// </summary>
        public byte Shade { get; set; } = 10;

        public CapturedImage Capture()
        {
            Frames.Add(Rig!.Engine.FrameCount);
            // Two pixels by one at four bytes each, hence eight bytes.
            return new CapturedImage(2, 1, [Shade, 20, 30, 255, 40, 50, 60, 255]);
        }
    }

    private sealed class ShotRig
    {
        public ShotRig(string folder, bool shares, bool editor = false, bool withCapture = true, bool withSettings = true)
        {
            // Capture and Target are set by their initializers before this body runs, so they can
            // be passed on here. A null stands for a machine without that ability.
            Rig = new ComponentRig(
                new DateTime(2024, 1, 1, 9, 30, 5, DateTimeKind.Utc),
                app: new AppInfo { IsEditor = editor, PersistentDataPath = folder },
                capture: withCapture ? Capture : null,
                share: shares ? Target : null);
            Capture.Rig = Rig;
            var scene = Rig.Engine.Scene;
            Shot = scene.CreateObject<TakeScreenshot>("TakeScreenshot");
            if (withSettings)
            {
                Shot.Settings = scene.CreateObject<Settings>("Settings");
                // The spaces and the tab have to be gone from the link that is shared.
                Shot.Settings.androidPackageName = "  com.twirlix.game \t";
            }

            // A closed shop: closing it does nothing, and asleep it needs none of its panels.
            var shop = scene.CreateObject("Shop");
            // Switched off before the ShopManager is added, so that the component never wakes.
            shop.SetActive(false);
            Shot.SM = scene.CreateObject<ShopManager>("ShopManager", shop);
            Rig.Frames(1);
        }

        public ComponentRig Rig { get; }

        public RecordingShareTarget Target { get; } = new();

        public FrameCapture Capture { get; } = new();

        public TakeScreenshot Shot { get; }

        /// <summary>Frames during which the wall clock stands still, as when the machine stalls.</summary>
        public void FramesWithoutClock(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Ticks the engine directly and not through the rig's own Frames or Seconds, so
                // frames pass while the clock used for file names stays put.
                Rig.Engine.Tick(ComponentRig.Step);
            }
        }
    }

    [Fact]
    public void Where_there_is_a_share_sheet_the_file_is_written_and_offered_once_with_the_store_link()
    {
        var shot = new ShotRig(_folder, shares: true);

        shot.Shot.shareScreenshot();
        Assert.True(shot.Shot.isProcessing);
        // The wait takes one second, so the clock has moved from 09:30:05 to 09:30:06 when the
        // file gets its name.
        shot.Rig.Seconds(1.1);

        string path = Path.Combine(_folder, "2024-01-01-093006.png");
        Assert.Equal(path, shot.Shot.LastFile);
        Assert.Equal(PngEncoder.Encode(new CapturedImage(2, 1, [10, 20, 30, 255, 40, 50, 60, 255])), File.ReadAllBytes(path));
        Assert.False(shot.Shot.isProcessing);
        var shared = Assert.Single(shot.Target.Shared);
        Assert.Equal(new SharedPicture(path, "image/png", "Download: https://play.google.com/store/apps/details?id=com.twirlix.game", "Twirlix"), shared);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void In_the_editor_or_without_a_share_sheet_the_file_is_written_and_nothing_is_sent(bool shares, bool editor)
    {
        // The three cases are no share target, a target in the editor, and neither. They count as
        // a normal end: the flag is cleared and nothing is logged.
        var shot = new ShotRig(_folder, shares, editor);

        shot.Shot.shareScreenshot();
        shot.Rig.Seconds(1.1);

        Assert.True(File.Exists(Path.Combine(_folder, "2024-01-01-093006.png")));
        Assert.Empty(shot.Target.Shared);
        Assert.False(shot.Shot.isProcessing);
        Assert.Empty(shot.Rig.Log.Errors);
    }

    [Fact]
    public void The_capture_waits_a_second_and_the_end_of_that_frame()
    {
        var shot = new ShotRig(_folder, shares: false);
        shot.Shot.shareScreenshot();
        long tapFrame = shot.Rig.Engine.FrameCount;

        // One frame short of the second, so nothing may be captured yet. Two more frames pass the
        // 60th, and the list must then hold that frame alone.
        shot.Rig.Frames(59);
        Assert.Empty(shot.Capture.Frames);
        shot.Rig.Frames(2);

        Assert.Equal([tapFrame + 60], shot.Capture.Frames);
    }

    [Fact]
    public void Taps_during_a_share_are_ignored()
    {
        var shot = new ShotRig(_folder, shares: true);

        shot.Shot.shareScreenshot();
        // The second tap falls in the middle of the wait. The two seconds after it would be enough
        // for a share begun by that tap to finish and be counted.
        shot.Rig.Seconds(0.5);
        shot.Shot.shareScreenshot();
        shot.Rig.Seconds(2);

        Assert.Single(shot.Capture.Frames);
        Assert.Single(shot.Target.Shared);
    }

    [Fact]
    public void Two_shares_in_the_same_second_write_one_file_the_second_replacing_the_first()
    {
        var shot = new ShotRig(_folder, shares: false);
        shot.Shot.shareScreenshot();
        // 65 frames cover the 60 of the wait, while the clock stays at 09:30:05 and gives both
        // shots the same name.
        shot.FramesWithoutClock(65);
        shot.Capture.Shade = 99;
        shot.Shot.shareScreenshot();
        shot.FramesWithoutClock(65);

        Assert.Equal(2, shot.Capture.Frames.Count);
        string file = Assert.Single(Directory.GetFiles(_folder));
        Assert.Equal("2024-01-01-093005.png", Path.GetFileName(file));
        Assert.Equal(PngEncoder.Encode(new CapturedImage(2, 1, [99, 20, 30, 255, 40, 50, 60, 255])), File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData(false, true, "cannot capture")]
    [InlineData(true, false, "no Settings")]
    public void A_failed_step_ends_the_share_and_leaves_it_marked_as_under_way(bool withCapture, bool withSettings, string message)
    {
        var shot = new ShotRig(_folder, shares: true, withCapture: withCapture, withSettings: withSettings);

        shot.Shot.shareScreenshot();
        shot.Rig.Seconds(1.1);

        Assert.Contains(message, Assert.Single(shot.Rig.Log.Errors), StringComparison.Ordinal);
        // The flag stays set after the failure, so the next tap is ignored like one during a
        // share. That is why the log still holds one line at the end: a second attempt would have
        // added another.
        Assert.True(shot.Shot.isProcessing);
        Assert.Empty(shot.Target.Shared);

        shot.Shot.shareScreenshot();
        shot.Rig.Seconds(1.1);
        Assert.Single(shot.Rig.Log.Errors);
    }
}
