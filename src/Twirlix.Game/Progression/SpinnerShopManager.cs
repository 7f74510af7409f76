using System.Collections;
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.SavedState;
using Twirlix.Game.Presentation.Motion;

namespace Twirlix.Game.Progression;

/// <summary>
/// The spinner collection and its level bar. The bar fills with the speed figure; a full bar raises the level
/// once and makes the shop's spinner button blink; each level makes one more spinner unlockable, and one whose
/// level has passed stays unlockable, so none is ever out of reach. Choosing an unlocked spinner shows it in the
/// play area and switches the double skill on with the spinner's index as its chance. Level, bar, unlocks, the
/// spinner shown and the skill are saved.
/// </summary>
/// <remarks>
/// Each child of this component's object is a spinner button: child 0 is its figure, child 1 its overlay,
/// which carries the lock and a button of its own until the spinner is unlocked, and the selection marker after.
/// </remarks>
public sealed class SpinnerShopManager : Component
{
    public PlayState Play = null!;

    public Image MainSpinnerImage = null!;
    public SavedProgressManager PPM = null!;
    public Sprite SpinnerSelectedSprite = null!;
    public Image SpinnerButtonImage = null!;
    public Image LevelFillImage = null!;

    /// <summary>The lock of a spinner whose level has not been reached, and the lock of one that can be unlocked now.</summary>
    public Sprite? LockedSprite;
    public Sprite? UnlockableSprite;

    /// <summary>After spinner i has been unlocked by the player.</summary>
    public event Action<int>? Unlocked;

    /// <summary>A press on spinner i's lock before its level: the spinner and the level that unlocks it.</summary>
    public event Action<int, int>? LockedPressed;

    /// <summary>With less motion asked for, a gained level lights the spinner button without blinking it.</summary>
    public MotionChoice Motion = new();

    /// <summary>True once the level has been raised for the bar that is full now, so a full bar raises it once.</summary>
    public bool levelAdded;

    public GameObject[] Spinners = [];

    public Color32 BLUE;
    public Color32 YELLOW;

    public const string ChooseLogLine = "点击更换陀螺 播放广告";

    private const int LevelBarScale = 500000;
    private const float TunedFramesPerSecond = 60f;

    private static readonly WaitForSeconds BlinkStep = Wait.ForSeconds(0.25f);

    private int _chosen = SavedProgressManager.NoSpinner;
    private bool[] _unlocked = [];

    /// <summary>The rules' name for the scene's spinner level.</summary>
    public int spinnerLevel { get => Play.SpinnerLevel; set => Play.SpinnerLevel = value; }

    protected override void Start()
    {
        BLUE = new Color32(0, 160, 255, 255);
        YELLOW = new Color32(255, 130, 0, 255);
        Spinners = new GameObject[GameObject.ChildCount];
        _unlocked = new bool[Spinners.Length];
        Invoke(PopulateSpinnersArray, 0.05f);
        Invoke(AddListeners, 0.06f);
        Invoke(LoadPrefValues, 0.07f);
        if (PPM.LoadSpinnerLevel() == 0)
        {
            // A fresh save owns the spinner it plays with: the first one, unlocked as its press at level 1 would.
            PPM.SaveSpinnerLevel(1);
            PPM.SaveSpinnerUnlocked(0);
        }

        spinnerLevel = PPM.LoadSpinnerLevel();
        LevelFillImage.FillAmount = PPM.LoadSpinnerLevelFillAmount();
        levelAdded = false;
        InvokeRepeating(SaveFillAmount, 1f, 10f);

        // The figure and the skill come back at once, so the first frame already shows the spinner of the last session.
        RestoreChoice();
    }

    protected override void Update()
    {
        // The level figures are tuned per frame of a 60 Hz stream; each frame counts for the share of that stream it
        // covers, so an unfocused window's slower frames or a loaded machine earn the same progress a second.
        float step = Play.SpeedFigure / (float)(spinnerLevel * LevelBarScale) * (DeltaSeconds * TunedFramesPerSecond);
        LevelFillImage.FillAmount += step;
        if (LevelFillImage.FillAmount == 1f && !levelAdded)
        {
            spinnerLevel++;
            levelAdded = true;
            StartSequence(BlinkSpinnerImage(), nameof(BlinkSpinnerImage));
            ShowUnlockableLocks();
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
            if (PPM.LoadSpinnerUnlocked(i) == 1 && !_unlocked[i])
            {
                var overlay = Overlay(i);
                RemoveLock(i);
                overlay.Sprite = SpinnerSelectedSprite;
                overlay.Color = overlay.Color.WithAlpha(0f);
            }
        }

        if (_chosen != SavedProgressManager.NoSpinner)
        {
            MarkChosen(_chosen);
        }

        ShowUnlockableLocks();
    }

    /// <summary>
    /// Unlocks spinner <paramref name="i"/> when its level has been reached (the level is above i) and it is still
    /// locked. The spinner of the current level takes the full bar with it; one whose level passed earlier leaves
    /// level and bar as they are.
    /// </summary>
    public void UnlockSpinner(int i)
    {
        if (!CanUnlock(i))
        {
            if (i >= spinnerLevel && i < Spinners.Length)
            {
                LockedPressed?.Invoke(i, i + 1);
            }

            return;
        }

        var overlay = Overlay(i);
        RemoveLock(i);
        overlay.Sprite = SpinnerSelectedSprite;
        overlay.Color = overlay.Color.WithAlpha(1f);
        SetSpinnerSprite(i);
        if (i == spinnerLevel - 1)
        {
            LevelFillImage.FillAmount = 0f;
            levelAdded = false;
            PPM.SaveSpinnerLevel(spinnerLevel);
        }

        PPM.SaveSpinnerUnlocked(i);
        ShowUnlockableLocks();
        Unlocked?.Invoke(i);
    }

    /// <summary>Whether spinner <paramref name="i"/> is locked and its level has been reached.</summary>
    public bool CanUnlock(int i) => i >= 0 && i < spinnerLevel && i < Spinners.Length && Spinners[i] is not null && !_unlocked[i];

    /// <summary>Shows spinner <paramref name="buttonId"/> in the play area and marks it as the chosen one.</summary>
    public void SetSpinnerSprite(int buttonId)
    {
        ShowFigure(Spinners[buttonId]);
        MarkChosen(buttonId);

        // Only a spinner the player owns is remembered; the locks keep presses away from the others.
        if (_unlocked[buttonId])
        {
            _chosen = buttonId;
            PPM.SaveChosenSpinner(buttonId);
        }
    }

    private void ShowFigure(GameObject spinner)
    {
        var holder = MainSpinnerImage.GameObject;
        var shown = holder.GetChild(0);

        // Taken out of the holder at once, so that the new copy is its first child already in this frame.
        shown.SetActive(false);
        shown.SetParent(null);
        Scene.Destroy(shown);

        var figure = spinner.GetChild(0);
        var copy = Scene.Instantiate(figure, holder);
        copy.RequireComponent<Image>().SetNativeSize();
        copy.Transform.LocalPosition = Vector3.Zero;
        if (copy.ChildCount > 0)
        {
            copy.GetChild(0).RequireComponent<PanelGroup>().Alpha = 1f;
        }

        MainSpinnerImage.Sprite = figure.RequireComponent<Image>().Sprite;
    }

    /// <summary>The marker on the chosen spinner, none on the other unlocked ones; a lock stays in sight.</summary>
    private void MarkChosen(int buttonId)
    {
        var marker = Overlay(buttonId);
        marker.Sprite = SpinnerSelectedSprite;
        marker.Color = marker.Color.WithAlpha(1f);
        for (int i = 0; i < Spinners.Length; i++)
        {
            if (i != buttonId && _unlocked[i])
            {
                var other = Overlay(i);
                other.Color = other.Color.WithAlpha(0f);
            }
        }
    }

    public void SetSkill(int buttonId, int rand)
    {
        Play.DoubleSkill = true;
        Play.DoubleChance = rand;
    }

    /// <summary>The press of spinner <paramref name="k"/>'s button: show it, give it the double skill, pass an advert point.</summary>
    public void ChooseSpinner(int k)
    {
        SetSpinnerSprite(k);
        SetSkill(k, k);
        if (_unlocked[k])
        {
            PPM.SaveDoubleSkill(k);
        }

        Scene.FindRequired<GameController>("GameController").IShowInterstitialAd();
        Log.Info(ChooseLogLine);
    }

    /// <summary>
    /// Brings back the spinner shown and the double skill of the last session. A saved spinner that is out of range
    /// or locked (the game never saves one) falls back to the start of a fresh game: the scene's figure, no skill.
    /// </summary>
    private void RestoreChoice()
    {
        int chosen = PPM.LoadChosenSpinner();
        if (chosen != SavedProgressManager.NoSpinner)
        {
            if (IsSavedUnlocked(chosen))
            {
                ShowFigure(GameObject.GetChild(chosen));
                _chosen = chosen;
            }
            else
            {
                Log.Error($"{this}: the saved spinner {chosen} is not an unlocked spinner; the default spinner is shown");
                PPM.SaveChosenSpinner(SavedProgressManager.NoSpinner);
            }
        }

        int skill = PPM.LoadDoubleSkill();
        if (skill != SavedProgressManager.NoSpinner)
        {
            if (IsSavedUnlocked(skill))
            {
                Play.DoubleSkill = true;
                Play.DoubleChance = skill;
            }
            else
            {
                Log.Error($"{this}: the saved double skill {skill} is not an unlocked spinner's; the skill stays off");
                PPM.SaveDoubleSkill(SavedProgressManager.NoSpinner);
            }
        }
    }

    private bool IsSavedUnlocked(int i) => i >= 0 && i < GameObject.ChildCount && PPM.LoadSpinnerUnlocked(i) == 1;

    /// <summary>Every lock that can be opened now looks so; the others keep the plain lock.</summary>
    private void ShowUnlockableLocks()
    {
        if (LockedSprite is null || UnlockableSprite is null)
        {
            return;
        }

        for (int i = 0; i < Spinners.Length; i++)
        {
            if (Spinners[i] is not null && !_unlocked[i])
            {
                Overlay(i).Sprite = i < spinnerLevel ? UnlockableSprite : LockedSprite;
            }
        }
    }

    private Image Overlay(int i) => Spinners[i].GetChild(1).RequireComponent<Image>();

    /// <summary>
    /// Takes the overlay's own button away, so that presses reach the spinner's button. The removal lands at the end
    /// of the frame, so whether a spinner is unlocked is kept here, true from this very call.
    /// </summary>
    private void RemoveLock(int i)
    {
        _unlocked[i] = true;
        if (Spinners[i].GetChild(1).GetComponent<Button>() is { } lockButton)
        {
            Spinners[i].GetChild(1).RemoveComponent(lockButton);
        }
    }

    private IEnumerator BlinkSpinnerImage()
    {
        while (LevelFillImage.FillAmount == 1f)
        {
            // With less motion asked for, the button stays lit instead of flashing.
            if (Motion.Reduced)
            {
                SpinnerButtonImage.Color = Color.From32(YELLOW);
                yield return BlinkStep;
                continue;
            }

            SpinnerButtonImage.Color = Color.From32(BLUE);
            yield return BlinkStep;
            SpinnerButtonImage.Color = Color.From32(YELLOW);
            yield return BlinkStep;
        }

        SpinnerButtonImage.Color = Color.From32(BLUE);
        yield return Wait.NextFrame;
    }
}
