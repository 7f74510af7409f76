using System.Collections;
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;
using Twirlix.Game.Presentation.Motion;

namespace Twirlix.Game.Presentation.Shop;

/// <summary>
/// The sliding shop panel with its tabs. It shows one content group at a time, tints the panel with the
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

    /// <summary>The shop on the popup stack; its dim is <see cref="BackToGameImage"/>.</summary>
    public Popup ShopPopup = null!;
    public GameObject PanelOpenedPos = null!;
    public GameObject PanelClosedPos = null!;

    public float smoothTime;

    /// <summary>With less motion asked for, the panel is where it goes two frames later, as with a smoothing time of 0.</summary>
    public MotionChoice Motion = new();

    public Color32 Pink;
    public Color32 Blue;
    public Color32 Grey;
    public Color32 thisColor;

    // Never reset: a slide starts with whatever velocity the previous slide of its kind left behind.
    public Vector3 panelMoveRefVelocity;
    public Vector3 panelCloseRefVelocity;

    private readonly List<PanelGroup> _pages = [];

    private const float StopDistance = 1.0f;
    private static readonly WaitForSeconds SlideStep = Wait.ForSeconds(0.01f);

    protected override void Start()
    {
        panelState = PanelState.CLOSED;
        Popups.Close(ShopPopup);
        Blue = ShopTabs.Blue;
        Pink = ShopTabs.Pink;
        Grey = ShopTabs.Grey;
    }

    public void OpenSpinnersPanel() => SwitchTab(SPINNERS_CG, Blue);

    public void OpenSpeedPanel() => SwitchTab(SPEED_CG, Pink);

    public void OpenGreasePanel() => SwitchTab(GREASE_CG, Pink);

    public void OpenRestlessPanel() => SwitchTab(RESTLESS_CG, Pink);

    public void OpenSettingsPanel() => SwitchTab(SETTINGS_CG, Grey);

    /// <summary>Starts closing the panel when it is fully open; in every other state nothing happens.</summary>
    public void CloseShopPanelMethod()
    {
        if (panelState != PanelState.OPENED)
        {
            return;
        }

        StartSequence(CloseShopPanel(), nameof(CloseShopPanel));
        Popups.Close(ShopPopup);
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

    private Popups Popups => ShopPopup.Stack ?? throw new InvalidOperationException("the shop is on no popup stack");

    /// <summary>Adds a page the tabs switch between; the first three upgrades' pages keep their own names too.</summary>
    public void AddPage(PanelGroup page, Upgrade? upgrade = null)
    {
        ArgumentNullException.ThrowIfNull(page);
        _pages.Add(page);
        if (upgrade == Upgrades.Speed)
        {
            SPEED_CG = page;
        }
        else if (upgrade == Upgrades.Grease)
        {
            GREASE_CG = page;
        }
        else if (upgrade == Upgrades.Restless)
        {
            RESTLESS_CG = page;
        }
    }

    /// <summary>Shows <paramref name="page"/> alone, tints the panel and slides the shop open if it is closed.</summary>
    public void OpenPage(PanelGroup page, Color32 tint) => SwitchTab(page, tint);

    private void SwitchTab(PanelGroup shown, Color32 tint)
    {
        GC.EnableCG(shown);
        foreach (var group in _pages)
        {
            if (group != shown)
            {
                GC.DisableCG(group);
            }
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
        Popups.Open(ShopPopup);
        GC.Play.CanSpin = false;
        TM.UpdateSpinnerLevelText();
    }

    private void CanSpinAfterSomeTime() => GC.Play.CanSpin = true;

    private IEnumerator OpenShopPanel() => Slide(PanelState.OPENING, PanelState.OPENED, PanelOpenedPos, up: true);

    private IEnumerator CloseShopPanel() => Slide(PanelState.CLOSING, PanelState.CLOSED, PanelClosedPos, up: false);

    /// <summary>Slides toward <paramref name="to"/> until within the stop distance, then lands on it; each direction keeps its own velocity.</summary>
    private IEnumerator Slide(PanelState moving, PanelState arrived, GameObject to, bool up)
    {
        SC.OpenShopPanelSound.Play();
        panelState = moving;
        while (true)
        {
            var p = Transform.Position;
            var q = to.Transform.Position;
            bool away = up ? p.Y < q.Y - StopDistance : p.Y > q.Y + StopDistance;
            if (!away)
            {
                Transform.Position = q;
                panelState = arrived;
                yield return Wait.NextFrame;
                yield break;
            }

            Transform.Position = up
                ? SmoothDamp(p, q, ref panelMoveRefVelocity, Motion.Reduced ? 0f : smoothTime, DeltaSeconds)
                : SmoothDamp(p, q, ref panelCloseRefVelocity, Motion.Reduced ? 0f : smoothTime, DeltaSeconds);
            yield return SlideStep;
        }
    }
}
