namespace Twirlix.Engine.Input;

/// <summary>The buttons of a game controller that the game answers, named by their place (A is the lower face button).</summary>
public enum PadButton
{
    A,
    B,
    Start,
    LeftShoulder,
    RightShoulder,
}

/// <summary>
/// The game controller, when one is attached: the buttons pressed since the last frame, in order, and whether one is
/// there at all. Its right stick reaches the game as swipes of the pointer (<see cref="StickSwipe"/>).
/// </summary>
public sealed class Gamepad
{
    private readonly List<PadButton> _queue = [];
    private readonly List<PadButton> _frame = [];

    public bool Connected { get; private set; }

    /// <summary>The attached controller's name as its driver gives it; empty without one.</summary>
    public string Name { get; private set; } = "";

    /// <summary>The presses of this frame, oldest first.</summary>
    public IReadOnlyList<PadButton> Presses => _frame;

    public void Press(PadButton button) => _queue.Add(button);

    public void Attach(string name)
    {
        Connected = true;
        Name = name ?? "";
    }

    public void Detach()
    {
        Connected = false;
        Name = "";
        _queue.Clear();
    }

    internal void BeginFrame()
    {
        _frame.Clear();
        _frame.AddRange(_queue);
        _queue.Clear();
    }
}
