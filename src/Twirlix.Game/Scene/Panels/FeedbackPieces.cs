using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Saves;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Scene.Panels;

/// <summary>What the player is told: the moments of reward, the store's notices, and the toasts.</summary>
public sealed class FeedbackPieces
{
    /// <summary>Where a toast's top edge sits: just under the multiplier bar and its badge, over the halo's rim.</summary>
    public static readonly Vector2 ToastTop = new(GameScene.CanvasWidth / 2f, 812f);

    /// <summary>
    /// Where a toast's bottom edge sits while the shop opens or is open: just over the shop's top, on the play screen's top
    /// rows, which the shop dims. The shop's own title row and tabs fill the place under the multiplier bar.
    /// </summary>
    public static readonly Vector2 ToastOverShop = new(GameScene.CanvasWidth / 2f, GameScene.ShopTop + 6f);

    public FeedbackPieces(GameScene scene, GameObject effects)
    {
        UnlockCelebration = Celebration.AddTo(effects, "UnlockCelebration", scene.Ui.Art);
        UnlockCelebration.Sound = scene.SC.PlayPurchaseUpgradeSound;

        // The collect button already plays the coins' sound; the burst brings its own light and the haptic pulse.
        CollectCelebration = Celebration.AddTo(effects, "CollectCelebration", scene.Ui.Art);
        // The coins sit at the canvas top: a shorter burst keeps most of its sparks on the canvas.
        CollectCelebration.Reach = 95f;

        (UnlockCelebration.Motion, CollectCelebration.Motion) = (scene.Motion, scene.Motion);
        Notice = StoreNotice.AddTo(scene);
        Toasts = Toasts.AddTo(scene.Canvas, ToastTop, scene.Ui.Art);
        Toasts.Words = scene.Words;
        // A closing shop is gone from the top rows at once, and the multiplier bar under the raised toast shows again.
        Toasts.RaiseWhile(ToastOverShop, () => scene.SM.panelState is PanelState.OPENING or PanelState.OPENED);
        Notice.Words = scene.Words;
        Notice.Toasts = Toasts;
    }

    /// <summary>The burst when a spinner is unlocked.</summary>
    public Celebration UnlockCelebration { get; }

    /// <summary>The burst when the offline coins are collected.</summary>
    public Celebration CollectCelebration { get; }

    public StoreNotice Notice { get; }

    public Toasts Toasts { get; }

    /// <summary>Bursts over <paramref name="at"/>, where it is on the canvas now.</summary>
    public static void Burst(Celebration celebration, Transform at, params Graphic[] tint) =>
        celebration.Play(new Vector2(at.Position.X, at.Position.Y), at, tint);
}
