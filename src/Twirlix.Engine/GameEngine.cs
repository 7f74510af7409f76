using Twirlix.Engine.App;
using Twirlix.Engine.Input;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Engine.Tweening;
using Twirlix.Engine.UI;

namespace Twirlix.Engine;

/// <summary>
/// Runs the scene one frame at a time. The window and the tests call the same <see cref="Tick"/>, which does, in order:
/// input snapshot; UI dispatch; start steps of new components; fixed physics steps; every-frame steps;
/// due delayed calls, resumed sequences and tweens; drawing (host only); end-of-frame sequences; deferred destroys.
/// </summary>
public sealed class GameEngine
{
    private readonly List<Action<float>> _lateSteps = [];
    private readonly List<Action> _afterFrame = [];

    public GameEngine(EngineServices services)
    {
        Services = services;
        Log = services.Log;
        Scene = new SceneGraph(this);
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld();
        Pointer = new Pointer();
        Keyboard = new Keyboard();
        Gamepad = new Gamepad();
        FileDrops = new FileDrops();
        Ui = new UiDispatcher();
        Tweens = new Tweener(Log);
        Haptics = new Haptics.HapticsPlayer(services.HapticsBackend);
    }

    public EngineServices Services { get; }

    public ILog Log { get; }

    public SceneGraph Scene { get; }

    public Scheduler Scheduler { get; }

    public SequenceRunner Sequences { get; }

    public PhysicsWorld Physics { get; }

    public Pointer Pointer { get; }

    public Keyboard Keyboard { get; }

    /// <summary>The game controller's buttons, when one is attached.</summary>
    public Gamepad Gamepad { get; }

    /// <summary>Files dropped on the window, handed out in the input step.</summary>
    public FileDrops FileDrops { get; }

    public UiDispatcher Ui { get; }

    public Tweener Tweens { get; }

    /// <summary>The haptic kinds and their global switch, felt through <see cref="EngineServices.HapticsBackend"/>.</summary>
    public Haptics.HapticsPlayer Haptics { get; }

    public IClock Clock => Services.Clock;

    public IRandomSource Random => Services.Random;

    public AppInfo App => Services.App;

    public IUrlOpener UrlOpener => Services.UrlOpener;

    public IClipboard Clipboard => Services.Clipboard;

    public IWindowControl Window => Services.Window;

    public ITextLayout TextLayout => Services.TextLayout;

    /// <summary>Seconds since the first frame, including the current one.</summary>
    public double Time { get; private set; }

    /// <summary>The duration of the current frame.</summary>
    public float DeltaSeconds { get; private set; }

    /// <summary>Frames run so far; the current frame's number during a tick.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Drawing, called between the timed steps and the end-of-frame sequences. Null when headless.</summary>
    public Action? Render { get; set; }

    public bool HasQuit { get; private set; }

    /// <summary>
    /// Runs <paramref name="action"/> once, at the very end of this frame, after the deferred destroys: the place to
    /// build a new scene where the old one was destroyed.
    /// </summary>
    public void AfterFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _afterFrame.Add(action);
    }

    /// <summary>Adds a step that runs with the delayed calls each frame, such as a tween module.</summary>
    public void AddTimedStep(Action<float> step) => _lateSteps.Add(step);

    public void Tick(float deltaSeconds)
    {
        FrameCount++;
        DeltaSeconds = Math.Max(0f, deltaSeconds);
        Time += DeltaSeconds;

        Pointer.BeginFrame();
        Keyboard.BeginFrame();
        Gamepad.BeginFrame();
        FileDrops.BeginFrame(Log);
        Ui.Dispatch(Pointer, Scene);
        Scene.RunStarts();
        Physics.Advance(DeltaSeconds);
        Scene.RunUpdates();
        Scheduler.RunDue();
        Sequences.ResumeDue();
        Tweens.Update(DeltaSeconds);
        foreach (var step in _lateSteps)
        {
            try
            {
                step(DeltaSeconds);
            }
            catch (Exception ex)
            {
                Log.Error($"{step.Method.DeclaringType?.Name}.{step.Method.Name}: {Describe(ex)}");
            }
        }

        if (Render is { } render)
        {
            try
            {
                render();
            }
            catch (Exception ex)
            {
                Log.Error($"Render: {Describe(ex)}");
            }
        }

        Sequences.ResumeEndOfFrame();
        Scene.RunDestroys();
        if (_afterFrame.Count > 0)
        {
            Action[] due = [.. _afterFrame];
            _afterFrame.Clear();
            foreach (var action in due)
            {
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    Log.Error($"AfterFrame {action.Method.DeclaringType?.Name}.{action.Method.Name}: {Describe(ex)}");
                }
            }
        }
    }

    /// <summary>Tells every component that the game quits. Runs once.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        Scene.QuitAll();
    }

    /// <summary>Runs a callback of a component; an error is logged with the component and operation, and the frame goes on.</summary>
    public void Guard(Component component, string operation, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{component}.{operation}: {Describe(ex)}");
        }
    }

    /// <summary>As <see cref="Guard(Component, string, Action)"/>, with the callback's state passed in rather than captured, so a call allocates nothing.</summary>
    public void Guard<TState>(Component component, string operation, Action<TState> action, TState state)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            action(state);
        }
        catch (Exception ex)
        {
            Log.Error($"{component}.{operation}: {Describe(ex)}");
        }
    }

    /// <summary>Runs a delegate of a component, named by its method in the log only when it fails: asking a fresh delegate for its method allocates.</summary>
    internal void GuardCall(Component component, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{component}.{action.Method.Name}: {Describe(ex)}");
        }
    }

    internal void GuardUpdate(Component component)
    {
        try
        {
            component.Update();
        }
        catch (Exception ex)
        {
            Log.Error($"{component}.Update: {Describe(ex)}");
        }
    }

    public static string Describe(Exception ex)
    {
        while (ex is System.Reflection.TargetInvocationException { InnerException: { } inner })
        {
            ex = inner;
        }

        return $"{ex.GetType().Name}: {ex.Message}";
    }
}
