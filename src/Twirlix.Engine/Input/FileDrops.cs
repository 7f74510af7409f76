namespace Twirlix.Engine.Input;

/// <summary>
/// Files dropped on the window. The host reports each path as it arrives; the frame's input step hands them to
/// <see cref="Dropped"/> in order, so listeners run on the game's frame, never on the window's own schedule.
/// </summary>
public sealed class FileDrops
{
    private readonly Queue<string> _queue = new();
    private readonly List<string> _frame = [];

    /// <summary>Called once per dropped path in the frame after the drop; a listener that throws is logged.</summary>
    public event Action<string>? Dropped;

    /// <summary>The paths dropped since the previous frame, in order.</summary>
    public IReadOnlyList<string> ThisFrame => _frame;

    public void Drop(string path)
    {
        if (!string.IsNullOrEmpty(path))
        {
            _queue.Enqueue(path);
        }
    }

    internal void BeginFrame(Logging.ILog log)
    {
        _frame.Clear();
        while (_queue.TryDequeue(out string? path))
        {
            _frame.Add(path);
        }

        if (_frame.Count == 0 || Dropped is not { } dropped)
        {
            return;
        }

        foreach (string path in _frame)
        {
            foreach (var listener in dropped.GetInvocationList())
            {
                try
                {
                    ((Action<string>)listener)(path);
                }
                catch (Exception ex)
                {
                    log.Error($"FileDrops.{listener.Method.Name}: {GameEngine.Describe(ex)}");
                }
            }
        }
    }
}
