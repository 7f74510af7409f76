using System.Collections;
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Progression;

/// <summary>
/// The spinner collection and its level bar. The bar fills with the speed figure; a full bar raises the level
/// once and makes the shop's spinner button blink; each level lets the next spinner in line be unlocked.
/// Choosing an unlocked spinner shows it in the play area and switches the double skill on with the spinner's
/// index as its chance. Level, bar and unlocks are saved; the choice is not.
/// </summary>
/// <remarks>
/// Each child of this component's object is a spinner button: child 0 is its figure, child 1 its overlay,
/// which carries the lock and a button of its own until the spinner is unlocked, and the selection marker after.
/// </remarks>
public sealed class SpinnerShopManager : Component
{
    public static int spinnerLevel;

    public Image MainSpinnerImage = null!;
    public SavedProgressManager PPM = null!;
    public Sprite SpinnerSelectedSprite = null!;
    public Image SpinnerButtonImage = null!;
    public Image LevelFillImage = null!;

    /// <summary>True once the level has been raised for the bar that is full now, so a full bar raises it once.</summary>
    public bool levelAdded;

    public GameObject[] Spinners = [];

    public Color32 BLUE;
    public Color32 YELLOW;

    public const string ChooseLogLine = "点击更换陀螺 播放穿山甲广告";

    private const int LevelBarScale = 500000;

    private static readonly WaitForSeconds BlinkStep = Wait.ForSeconds(0.25f);

    internal static void ResetShared() => spinnerLevel = 0;

    protected override void Start()
    {
        BLUE = new Color32(0, 160, 255, 255);
        YELLOW = new Color32(255, 130, 0, 255);
        Spinners = new GameObject[GameObject.ChildCount];
        Invoke(PopulateSpinnersArray, 0.05f);
        Invoke(AddListeners, 0.06f);
        Invoke(LoadPrefValues, 0.07f);
        if (PPM.LoadSpinnerLevel() == 0)
        {
            PPM.SaveSpinnerLevel(1);
        }

        spinnerLevel = PPM.LoadSpinnerLevel();
        LevelFillImage.FillAmount = PPM.LoadSpinnerLevelFillAmount();
        levelAdded = false;
        InvokeRepeating(SaveFillAmount, 1f, 10f);
    }

    protected override void Update()
    {
        // Per frame, not per second: a faster frame rate fills the bar sooner, as the level figures are tuned for.
        float step = SpinnerControl.angularVelocity / (float)(spinnerLevel * LevelBarScale);
        LevelFillImage.FillAmount += step;
        if (LevelFillImage.FillAmount == 1f && !levelAdded)
        {
            spinnerLevel++;
            levelAdded = true;
            StartSequence(BlinkSpinnerImage(), nameof(BlinkSpinnerImage));
        }
    }

    public void SaveFillAmount() => PPM.SaveSpinnerLevelFillAmount(LevelFillImage.FillAmount);

    public void PopulateSpinnersArray()
    {
        for (int i = 0; i < Spinners.Length; i++)
        {
            Spinners[i] = GameObject.GetChild(i);
        }
    }

    public void AddListeners()
    {
        for (int i = 0; i < Spinners.Length; i++)
        {
            int k = i;
            Spinners[i].RequireComponent<Button>().AddListener(() => ChooseSpinner(k));
        }

        for (int i = 0; i < Spinners.Length; i++)
        {
            int k = i;
            Overlay(i).GameObject.RequireComponent<Button>().AddListener(() => UnlockSpinner(k));
        }
    }

    public void LoadPrefValues()
    {
        for (int i = 0; i < Spinners.Length; i++)
        {
            if (PPM.LoadSpinnerUnlocked(i) == 1 && LockOf(i) is { } lockButton)
            {
                var overlay = Overlay(i);
                overlay.GameObject.RemoveComponent(lockButton);
                overlay.Sprite = SpinnerSelectedSprite;
                overlay.Color = overlay.Color.WithAlpha(0f);
            }
        }
    }

    /// <summary>Unlocks spinner <paramref name="i"/> when it is the next in line (the level is i + 1) and still locked.</summary>
    public void UnlockSpinner(int i)
    {
        if (spinnerLevel != i + 1 || LockOf(i) is not { } lockButton)
        {
            return;
        }

        var overlay = Overlay(i);
        overlay.GameObject.RemoveComponent(lockButton);
        overlay.Sprite = SpinnerSelectedSprite;
        overlay.Color = overlay.Color.WithAlpha(1f);
        SetSpinnerSprite(i);
        LevelFillImage.FillAmount = 0f;
        levelAdded = false;
        PPM.SaveSpinnerLevel(spinnerLevel);
        PPM.SaveSpinnerUnlocked(i);
    }

    /// <summary>Shows spinner <paramref name="buttonId"/> in the play area and marks it as the chosen one.</summary>
    public void SetSpinnerSprite(int buttonId)
    {
        var holder = MainSpinnerImage.GameObject;
        var shown = holder.GetChild(0);

        // Taken out of the holder at once, so that the new copy is its first child already in this frame.
        shown.SetActive(false);
        shown.SetParent(null);
        Scene.Destroy(shown);

        var figure = Spinners[buttonId].GetChild(0);
        var copy = Scene.Instantiate(figure, holder);
        copy.RequireComponent<Image>().SetNativeSize();
        copy.Transform.LocalPosition = Vector3.Zero;
        if (copy.ChildCount > 0)
        {
            copy.GetChild(0).RequireComponent<PanelGroup>().Alpha = 1f;
        }

        MainSpinnerImage.Sprite = figure.RequireComponent<Image>().Sprite;

        var marker = Overlay(buttonId);
        marker.Sprite = SpinnerSelectedSprite;
        marker.Color = marker.Color.WithAlpha(1f);
        for (int i = 0; i < spinnerLevel && i < Spinners.Length; i++)
        {
            if (i != buttonId)
            {
                var other = Overlay(i);
                other.Color = other.Color.WithAlpha(0f);
            }
        }
    }

    public void SetSkill(int buttonId, int rand)
    {
        SpinnerControl.SkillDouble = true;
        SpinnerControl.SkillDoubleRandim = rand;
    }

    /// <summary>The press of spinner <paramref name="k"/>'s button: show it, give it the double skill, pass an advert point.</summary>
    public void ChooseSpinner(int k)
    {
        SetSpinnerSprite(k);
        SetSkill(k, k);
        Scene.FindRequired<GameController>("GameController").IShowInterstitialAd();
        Log.Info(ChooseLogLine);
    }

    private Image Overlay(int i) => Spinners[i].GetChild(1).RequireComponent<Image>();

    /// <summary>The overlay's own button while the spinner is locked; null once it has been unlocked.</summary>
    private Button? LockOf(int i) => Spinners[i].GetChild(1).GetComponent<Button>();

    private IEnumerator BlinkSpinnerImage()
    {
        while (LevelFillImage.FillAmount == 1f)
        {
            SpinnerButtonImage.Color = Color.From32(BLUE);
            yield return BlinkStep;
            SpinnerButtonImage.Color = Color.From32(YELLOW);
            yield return BlinkStep;
        }

        SpinnerButtonImage.Color = Color.From32(BLUE);
        yield return Wait.NextFrame;
    }
}
