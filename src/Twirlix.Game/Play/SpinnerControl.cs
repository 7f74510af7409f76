using System.Numerics;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Game.Presentation;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Play;

/// <summary>
/// Turns swipes into torque on the spinner, counts its half turns as the run's spins, keeps the best,
/// publishes the speed figure, ends the run when the swipes are spent and the spinner rests, and rolls the double skill.
/// </summary>
public sealed class SpinnerControl : Component
{
    public static int swipesLeft;
    public static int spinCounter;
    public static int bestSpinAmount;
    public static int angularVelocity;
    public static bool canSpin;
    public static bool gameoverSet;
    public static bool SkillDouble;
    public static int SkillDoubleRandim;

    public TextManager TM = null!;
    public GameController GC = null!;
    public SavedProgressManager PPM = null!;
    public float speedCoef;
    public int maxSpins;
    public GameObject EndSpinningButton = null!;
    public GameObject swipeLeftText = null!;

    public RigidBody2D spinnerBody = null!;
    public float angularDrag;
    public Vector2 initialPos;
    public Vector2 finalPos;
    public float force;
    public float totalRotation;
    public Vector3 lastPoint;

    public int nrOfRotations => (int)totalRotation / 360;

    internal static void ResetShared()
    {
        swipesLeft = 0;
        spinCounter = 0;
        bestSpinAmount = 0;
        angularVelocity = 0;
        canSpin = false;
        gameoverSet = false;
        SkillDouble = false;
        SkillDoubleRandim = 0;
    }

    protected override void Start()
    {
        spinnerBody = GameObject.RequireComponent<RigidBody2D>();
        angularDrag = spinnerBody.AngularDrag;
        swipesLeft = maxSpins;
        canSpin = true;
        lastPoint = ProjectedDirection();
        spinCounter = 0;
        gameoverSet = false;
        bestSpinAmount = PPM.LoadBestSpinAmount();
    }

    protected override void Update()
    {
        UpdateControls();

        CountSpins();
        if (bestSpinAmount < spinCounter)
        {
            bestSpinAmount = spinCounter;
            PPM.SaveBestSpinAmount(bestSpinAmount);
        }

        float omega = spinnerBody.AngularVelocity;
        if (omega > 0f)
        {
            angularVelocity = (int)omega / 5;
        }

        if (swipesLeft == 0)
        {
            canSpin = false;
            if (angularVelocity <= 0 && !gameoverSet)
            {
                GC.SetGameover();
                gameoverSet = true;
                ResetSwipesLeft();
                totalRotation = 0f;

                // The finished run's spins are paid and shown; leaving them in the counter until the next frame
                // would fill the bar against the raised multiplier and bring back the full-bar notice for good.
                spinCounter = nrOfRotations;
            }
        }

        if (canSpin && !RestlessEarningManager.offlineEarningPanelActive)
        {
            ReadSwipe();
        }
    }

    public void Spin()
    {
        float drag = angularDrag * (1f - (UpgradeManager.greaseMultiplier / 100f));
        spinnerBody.AngularDrag = drag > 0.05f ? drag : 0.05f;
        float torque = (speedCoef + (UpgradeManager.speedMultiplier / 70f)) * force;
        spinnerBody.AddTorque(torque);
        swipesLeft--;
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
        if (GameController.GameState == State.GAME && !EndSpinningButton.ActiveSelf && swipesLeft == 0)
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

    private void CountSpins()
    {
        var current = ProjectedDirection();
        float a = AngleBetween(lastPoint, current);
        if (Vector3.Cross(lastPoint, current).Y < 0f)
        {
            a = -a;
        }

        lastPoint = current;
        totalRotation += a;
        spinCounter = nrOfRotations;
    }

    private void ReadSwipe()
    {
        var pointer = Engine.Pointer;
        if (pointer.Pressed)
        {
            initialPos = pointer.Position;
        }
        else if (!pointer.Held && pointer.Released)
        {
            finalPos = pointer.Position;
            force = Vector2.Distance(initialPos, finalPos);
            Spin();
        }
    }

    /// <summary>The spinner's local x axis seen from above: its vertical part dropped.</summary>
    private Vector3 ProjectedDirection()
    {
        var d = Transform.Right;
        return new Vector3(d.X, 0f, d.Z);
    }

    private static float AngleBetween(Vector3 from, Vector3 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        float cos = Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
