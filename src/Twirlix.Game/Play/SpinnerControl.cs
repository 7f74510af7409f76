using System.Numerics;
using Twirlix.Engine.Input;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Play;

/// <summary>
/// Turns swipes into torque on the spinner, counts its half turns as the run's spins, keeps the best,
/// publishes the speed figure, ends the run when the swipes are spent and the spinner rests, and rolls the double skill.
/// </summary>
public sealed class SpinnerControl : Component
{
    /// <summary>A press released closer than this to where it went down, in canvas units, is a tap and not a swipe.</summary>
    public const float TapCanvasUnits = 10f;

    public PlayState Play = null!;
    public TextManager TM = null!;
    public GameController GC = null!;
    public SavedProgressManager PPM = null!;
    public float speedCoef;
    public int maxSpins;

    /// <summary>The top speed and the bearing's friction for the bought levels; none when null.</summary>
    public SpinLimits? limits;
    public GameObject EndSpinningButton = null!;
    public GameObject swipeLeftText = null!;

    public RigidBody2D spinnerBody = null!;
    public float angularDrag;
    public Vector2 initialPos;
    public Vector2 finalPos;
    public float force;
    // Double precision keeps every half turn exact far past the few million degrees where a float starts to round
    // 180 up or down.
    public double totalRotation;

    // The body's total rotation when the half turns were last counted.
    private double _countedRotation;

    public int nrOfRotations => (int)Math.Min((long)totalRotation / 360, int.MaxValue);

    // The rules' names for the run's state, which the scene's PlayState holds.
    public int swipesLeft { get => Play.SwipesLeft; set => Play.SwipesLeft = value; }

    public int spinCounter { get => Play.Spins; set => Play.Spins = value; }

    public int bestSpinAmount { get => Play.BestSpins; set => Play.BestSpins = value; }

    public int angularVelocity { get => Play.SpeedFigure; set => Play.SpeedFigure = value; }

    public bool canSpin { get => Play.CanSpin; set => Play.CanSpin = value; }

    public bool gameoverSet { get => Play.RunEnded; set => Play.RunEnded = value; }

    public bool SkillDouble { get => Play.DoubleSkill; set => Play.DoubleSkill = value; }

    public int SkillDoubleRandim { get => Play.DoubleChance; set => Play.DoubleChance = value; }

    protected override void Start()
    {
        spinnerBody = GameObject.RequireComponent<RigidBody2D>();
        angularDrag = spinnerBody.AngularDrag;
        swipesLeft = maxSpins;
        canSpin = true;
        _countedRotation = spinnerBody.TotalRotation;
        spinCounter = 0;
        gameoverSet = false;
        bestSpinAmount = PPM.LoadBestSpinAmount();
    }

    protected override void Update()
    {
        UpdateControls();

        CountSpins();

        // Kept in memory while the run goes on; saved when it ends or the game quits, not on every frame it grows.
        if (bestSpinAmount < spinCounter)
        {
            bestSpinAmount = spinCounter;
        }

        float omega = spinnerBody.AngularVelocity;
        if (omega > 0f)
        {
            angularVelocity = (int)omega / 5;
        }

        if (swipesLeft == 0)
        {
            canSpin = false;
            // A push that no physics step has applied yet would turn a resting spinner in the next step: the run
            // waits for it, so the last swipe always pays in its own run.
            if (angularVelocity <= 0 && !gameoverSet && !spinnerBody.HasPendingTorque)
            {
                SaveBestRun();
                GC.SetGameover();
                gameoverSet = true;
                ResetSwipesLeft();
                totalRotation = 0;

                // The finished run's spins are paid and shown; leaving them in the counter until the next frame
                // would fill the bar against the raised multiplier and bring back the full-bar notice for good.
                spinCounter = nrOfRotations;
            }
        }

        // Only a run takes swipes: the game-over card never does, even when a closing shop let them in again.
        if (canSpin && !Play.OfflineOfferOpen && Play.Screen == State.GAME)
        {
            ReadSwipe();
        }
        else if (Engine.Pointer.Pressed)
        {
            // A gesture begun while swipes are held back is still measured from its own start if it ends once they
            // are taken, so a still press there stays a tap instead of reaching back to some older press.
            initialPos = Engine.Pointer.PressPosition;
        }
    }

    /// <summary>Told of every swipe spent, for the record of the run.</summary>
    public Action? Swiped;

    protected override void OnApplicationQuit() => SaveBestRun();

    private void SaveBestRun()
    {
        if (bestSpinAmount > PPM.LoadBestSpinAmount())
        {
            PPM.SaveBestSpinAmount(bestSpinAmount);
        }
    }

    public void Spin()
    {
        float drag = angularDrag * (1f - (Play[Upgrades.Grease].Multiplier / 100f));
        spinnerBody.AngularDrag = drag > 0.05f ? drag : 0.05f;
        if (limits is not null)
        {
            spinnerBody.MaxAngularVelocity = limits.TopSpeed(Play[Upgrades.Speed].Multiplier);
            spinnerBody.AngularFriction = limits.BearingFriction(Play[Upgrades.Speed].Multiplier, Play[Upgrades.Grease].Multiplier, spinnerBody.AngularDrag);
        }

        float torque = (speedCoef + (Play[Upgrades.Speed].Multiplier / 70f)) * force;
        spinnerBody.AddTorque(torque);
        swipesLeft--;
        Swiped?.Invoke();
        Skill_Double();
        TM.UpdateGameTexts();
    }

    public void ResetSwipesLeft() => swipesLeft = maxSpins;

    public void EndSpinning() => spinnerBody.AngularDrag = 50f;

    public void Skill_Double()
    {
        if (!SkillDouble)
        {
            return;
        }

        int r = Engine.Random.Range(0, 100);
        if (SkillDoubleRandim >= 50)
        {
            SkillDoubleRandim = 50;
        }

        if (r > SkillDoubleRandim)
        {
            Scene.FindRequired<Uni_Vibrate>("HapticsManager").ShortVibrate();
            return;
        }

        swipesLeft++;
        Log.Info("连击！");
        Scene.FindRequired<Uni_Vibrate>("HapticsManager").LongVibrate();
        Scene.FindRequired<MessageManager>("Canvas").BroadcastComboMessage();
        Scene.FindRequired<GameController>("GameController").UM.SC.DoubleKillSound.Play();
    }

    private void UpdateControls()
    {
        if (Play.Screen == State.GAME && !EndSpinningButton.ActiveSelf && swipesLeft == 0)
        {
            swipeLeftText.SetActive(false);
            EndSpinningButton.SetActive(true);
        }
        else if (swipesLeft > 0)
        {
            swipeLeftText.SetActive(true);
            EndSpinningButton.SetActive(false);
        }
    }

    /// <summary>
    /// Half a turn is counted each time the spinner's x axis, seen from above, flips side: each time its angle
    /// passes 90 degrees plus a multiple of 180. The angle comes from the body's unwrapped rotation, so every
    /// crossing since the last frame counts, however many physics steps the frame ran and however far they turned.
    /// </summary>
    private void CountSpins()
    {
        double now = spinnerBody.TotalRotation;
        long halfTurns = Math.Abs(HalfTurnIndex(now) - HalfTurnIndex(_countedRotation));
        _countedRotation = now;
        totalRotation += 180.0 * halfTurns;
        spinCounter = nrOfRotations;
    }

    private static long HalfTurnIndex(double degrees) => (long)Math.Floor((degrees - 90.0) / 180.0);

    /// <summary>
    /// A press records where the swipe starts; its release (or the window losing it) measures it. Every gesture of
    /// the frame counts on its own and in order, so a long frame that holds two flicks sees two swipes; once the
    /// run's swipes are spent, later ones in that frame only mark where a gesture began. The spinner takes only the
    /// gestures no control took.
    /// </summary>
    private void ReadSwipe()
    {
        var events = Engine.Pointer.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Taken)
            {
                // A gesture that began on a control is the control's, wherever it ends.
                continue;
            }

            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    initialPos = e.Position;
                    break;
                case PointerEventKind.Release or PointerEventKind.Cancel when swipesLeft > 0:
                    EndSwipe(e.Position);
                    break;
            }
        }
    }

    private void EndSwipe(Vector2 at)
    {
        float length = Vector2.Distance(initialPos, at);
        if (length < TapCanvasUnits)
        {
            // A tap, on a control or a stray one on the spinner: it spends no swipe.
            return;
        }

        finalPos = at;
        force = length;
        Spin();
    }
}
