using System.Collections;
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;

namespace Twirlix.Game.Presentation;

/// <summary>
/// The sliding shop panel with its five tabs. It shows one content group at a time, tints the panel with the
/// tab's colour, slides up into view and back down, dims the play screen behind it, and stops swiping while open.
/// It never changes the run state: the shop only holds swiping back.
/// </summary>
public sealed class ShopManager : Component
{
    public PanelState panelState = PanelState.CLOSED;

    public GameController GC = null!;
    public TextManager TM = null!;
    public SoundController SC = null!;

    public PanelGroup SPINNERS_CG = null!;
    public PanelGroup SPEED_CG = null!;
    public PanelGroup GREASE_CG = null!;
    public PanelGroup RESTLESS_CG = null!;
    public PanelGroup SETTINGS_CG = null!;

    public Image BackToGameImage = null!;
    public GameObject PanelOpenedPos = null!;
    public GameObject PanelClosedPos = null!;

    public float smoothTime;

    public Color32 Pink;
    public Color32 Blue;
    public Color32 Grey;
    public Color32 thisColor;

    // Never reset: a slide starts with whatever velocity the previous slide of its kind left behind.
    public Vector3 panelMoveRefVelocity;
    public Vector3 panelCloseRefVelocity;

    private const float StopDistance = 1.0f;
    private static readonly WaitForSeconds SlideStep = Wait.ForSeconds(0.01f);

    protected override void Start()
    {
        panelState = PanelState.CLOSED;
        SetBackToGame(0f, catchesPresses: false);
        Pink = new Color32(217, 104, 172, 255);
        Blue = new Color32(0, 160, 255, 255);
        Grey = new Color32(90, 90, 90, 255);
    }

    public void OpenSpinnersPanel() => SwitchTab(SPINNERS_CG, [SPEED_CG, GREASE_CG, RESTLESS_CG, SETTINGS_CG], Blue);

    public void OpenSpeedPanel() => SwitchTab(SPEED_CG, [SPINNERS_CG, GREASE_CG, RESTLESS_CG, SETTINGS_CG], Pink);

    public void OpenGreasePanel() => SwitchTab(GREASE_CG, [SPEED_CG, SPINNERS_CG, RESTLESS_CG, SETTINGS_CG], Pink);

    public void OpenRestlessPanel() => SwitchTab(RESTLESS_CG, [SPEED_CG, GREASE_CG, SPINNERS_CG, SETTINGS_CG], Pink);

    public void OpenSettingsPanel() => SwitchTab(SETTINGS_CG, [SPEED_CG, GREASE_CG, RESTLESS_CG, SPINNERS_CG], Grey);

    /// <summary>Starts closing the panel when it is fully open; in every other state nothing happens.</summary>
    public void CloseShopPanelMethod()
    {
        if (panelState != PanelState.OPENED)
        {
            return;
        }

        StartSequence(CloseShopPanel(), nameof(CloseShopPanel));
        SetBackToGame(0f, catchesPresses: false);
        Invoke(CanSpinAfterSomeTime, 0.1f);
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> toward <paramref name="target"/>,
    /// with no speed limit. The velocity is carried in <paramref name="velocity"/>; a step that would pass the
    /// target lands on it and stops.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaSeconds)
    {
        float t = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / t;
        float x = omega * deltaSeconds;
        float e = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var d = current - target;
        var temp = (velocity + (omega * d)) * deltaSeconds;
        velocity = (velocity - (omega * temp)) * e;
        var result = target + ((d + temp) * e);
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }

        return result;
    }

    private void SwitchTab(PanelGroup shown, PanelGroup[] hidden, Color32 tint)
    {
        GC.EnableCG(shown);
        foreach (var group in hidden)
        {
            GC.DisableCG(group);
        }

        thisColor = tint;
        GameObject.RequireComponent<Image>().Color = Color.From32(thisColor);
        SlideShop();
    }

    private void SlideShop()
    {
        if (panelState != PanelState.CLOSED)
        {
            return;
        }

        StartSequence(OpenShopPanel(), nameof(OpenShopPanel));
        SetBackToGame(0.8f, catchesPresses: true);
        SpinnerControl.canSpin = false;
        TM.UpdateSpinnerLevelText();
    }

    private void CanSpinAfterSomeTime() => SpinnerControl.canSpin = true;

    private IEnumerator OpenShopPanel()
    {
        SC.OpenShopPanelSound.Play();
        panelState = PanelState.OPENING;
        while (true)
        {
            var p = Transform.Position;
            var q = PanelOpenedPos.Transform.Position;
            if (!(p.Y < q.Y - StopDistance))
            {
                Transform.Position = q;
                panelState = PanelState.OPENED;
                yield return Wait.NextFrame;
                yield break;
            }

            Transform.Position = SmoothDamp(p, q, ref panelMoveRefVelocity, smoothTime, DeltaSeconds);
            yield return SlideStep;
        }
    }

    private IEnumerator CloseShopPanel()
    {
        SC.OpenShopPanelSound.Play();
        panelState = PanelState.CLOSING;
        while (true)
        {
            var p = Transform.Position;
            var q = PanelClosedPos.Transform.Position;
            if (!(p.Y > q.Y + StopDistance))
            {
                Transform.Position = q;
                panelState = PanelState.CLOSED;
                yield return Wait.NextFrame;
                yield break;
            }

            Transform.Position = SmoothDamp(p, q, ref panelCloseRefVelocity, smoothTime, DeltaSeconds);
            yield return SlideStep;
        }
    }

    private void SetBackToGame(float alpha, bool catchesPresses)
    {
        BackToGameImage.Color = BackToGameImage.Color.WithAlpha(alpha);
        BackToGameImage.RaycastTarget = catchesPresses;
    }
}
