using SDL;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Sorts a frame's graphics into the layer below, those drawn directly, and the layer above, so that drawing the
/// three in that order gives the picture of drawing every graphic in scene order. A still graphic joins the layer
/// below unless something drawn directly or above, earlier in scene order, overlaps it: whatever comes later is
/// drawn over it anyway. A still graphic that is overlapped is drawn directly while moving graphics follow it, and
/// goes into the layer above once none does. So the still parts of the screen that nothing moving touches, such as
/// the panels around a turning spinner, are shown from one opaque copy with the background.
/// </summary>
internal sealed class DrawPlan
{
    // Sized for a whole scene up front, so the frame that first shows a big panel does not grow them.
    private readonly List<SDL_Rect> _claimed = new(256);

    public List<int> Below { get; } = new(256);

    public List<int> Direct { get; } = new(256);

    public List<int> Above { get; } = new(256);

    /// <param name="moving">Per graphic in scene order: whether it changes from frame to frame.</param>
    /// <param name="reach">Per graphic: the window area it covers; for a moving one, all it has covered lately.</param>
    public void Make(List<bool> moving, List<SDL_Rect> reach)
    {
        Below.Clear();
        Direct.Clear();
        Above.Clear();
        _claimed.Clear();
        int lastMoving = moving.LastIndexOf(true);
        for (int i = 0; i < moving.Count; i++)
        {
            if (!moving[i] && !Claimed(reach[i]))
            {
                Below.Add(i);
                continue;
            }

            (i <= lastMoving ? Direct : Above).Add(i);
            _claimed.Add(reach[i]);
        }
    }

    internal static bool Overlap(SDL_Rect a, SDL_Rect b) =>
        a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    internal static bool Inside(SDL_Rect a, SDL_Rect box) =>
        a.x >= box.x && a.y >= box.y && a.x + a.w <= box.x + box.w && a.y + a.h <= box.y + box.h;

    internal static SDL_Rect Intersection(SDL_Rect a, SDL_Rect b)
    {
        int x0 = Math.Max(a.x, b.x);
        int y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.w, b.x + b.w);
        int y1 = Math.Min(a.y + a.h, b.y + b.h);
        return new SDL_Rect { x = x0, y = y0, w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0) };
    }

    internal static SDL_Rect Union(SDL_Rect a, SDL_Rect b)
    {
        int x0 = Math.Min(a.x, b.x);
        int y0 = Math.Min(a.y, b.y);
        int x1 = Math.Max(a.x + a.w, b.x + b.w);
        int y1 = Math.Max(a.y + a.h, b.y + b.h);
        return new SDL_Rect { x = x0, y = y0, w = x1 - x0, h = y1 - y0 };
    }

    private bool Claimed(SDL_Rect area)
    {
        for (int i = 0; i < _claimed.Count; i++)
        {
            if (Overlap(_claimed[i], area))
            {
                return true;
            }
        }

        return false;
    }
}
