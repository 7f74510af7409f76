using System.Collections;
using System.Globalization;
using Twirlix.Engine.App;
using Twirlix.Engine.Capture;
using Twirlix.Engine.Files;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Presentation.Sharing;

/// <summary>
/// Shares a picture of the game: closes the shop, waits a second and the end of a frame, saves the screen as a PNG
/// named by the local time in the data folder and, where the platform has a share sheet, offers it with the store link.
/// One share at a time. A picture that cannot be written is told with a toast and ends the share; one that fails
/// elsewhere on the way leaves <see cref="isProcessing"/> set, so later taps are ignored.
/// </summary>
public sealed class TakeScreenshot : Component
{
    public ShopManager SM = null!;

    /// <summary>The scene's store link, which a shared picture carries; set by the scene.</summary>
    public Settings? Settings;
    public bool isProcessing;

    /// <summary>Tells the player where the picture went; kept out of the picture itself. None in a scene without it.</summary>
    public Toasts? Toasts;

    /// <summary>The path of the last file written, for the host and tests.</summary>
    public string? LastFile { get; private set; }

    public void shareScreenshot()
    {
        if (!isProcessing)
        {
            StartSequence(captureScreenshot(), nameof(captureScreenshot));
        }
    }

    private IEnumerator captureScreenshot()
    {
        isProcessing = true;
        SM.CloseShopPanelMethod();
        yield return Wait.ForSeconds(1f);
        yield return Wait.EndOfFrame;

        IScreenCapture capture = Engine.Services.ScreenCapture ?? throw new InvalidOperationException("this host cannot capture the screen");
        byte[] png;
        if (Toasts is not null)
        {
            // The toast's own frame is drawn without it; capture reads that frame back.
            Toasts.Hidden = true;
            yield return Wait.EndOfFrame;
        }

        try
        {
            png = PngEncoder.Encode(capture.Capture());
        }
        finally
        {
            Toasts?.Hidden = false;
        }

        string name = Engine.Clock.LocalNow.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(Engine.App.PersistentDataPath, name);
        if (!WholeFile.TryWrite(path, png, out string? why))
        {
            // Only this share stops: the player is told and may try again.
            Log.Error($"could not write the screenshot {path}: {why}");
            Toasts?.Show(TextId.ScreenshotFailed);
            isProcessing = false;
            yield break;
        }

        LastFile = path;
        bool copied = Engine.Clipboard.SetText(path);
        if (!copied)
        {
            Log.Info($"the screenshot's path could not be put on the clipboard: {path}");
        }

        Toasts?.Show(FeedbackTexts.ScreenshotSaved(Toasts.Words.Table, name, copied));

        if (Engine.Services.ShareTarget is { } target && !Engine.App.IsEditor)
        {
            Settings settings = Settings ?? throw new InvalidOperationException("the scene has no Settings");
            target.Share(new SharedPicture(path, "image/png", "Download: " + settings.GetStoreLink(), "Twirlix"));
        }

        isProcessing = false;
    }
}
