using System.Numerics;

namespace Twirlix.Engine.Input;

/// <summary>
/// Turns flicks of a controller's stick into swipes of the pointer. Out of its rest the stick presses at
/// <paramref name="origin"/> and drags the pointer after itself; back at rest it releases where the drag got to. The
/// drag reaches <see cref="Reach"/> at full travel, and farther or shorter by how fast the stick went out: a quick
/// flick a quarter more, a slow push half as far. A stick taken away mid-swipe ends the swipe where it was.
/// </summary>
public sealed class StickSwipe(Pointer pointer, Vector2 origin)
{
    /// <summary>The stick's travel (0 to 1) beyond which a swipe begins; below <see cref="RestZone"/> it ends.</summary>
    public const float StartZone = 0.35f;

    public const float RestZone = 0.2f;

    /// <summary>The drag at full travel and an ordinary flick, in canvas units: a firm swipe of the mouse.</summary>
    public const float Reach = 300f;

    /// <summary>Travel a second of an ordinary flick: from rest to the rim in a tenth of a second.</summary>
    public const float FlickSpeed = 10f;

    private Vector2 _last;
    private Vector2 _peak;
    private float _peakSpeed;

    public bool Swiping { get; private set; }

    /// <summary>Where the pointer is dragged to now.</summary>
    public Vector2 At { get; private set; }

    /// <summary>The drag length for a flick out to <paramref name="travel"/> at <paramref name="speed"/> travel a second.</summary>
    public static float Length(float travel, float speed) => Reach * Math.Clamp(travel, 0f, 1f) * Math.Clamp(speed / FlickSpeed, 0.5f, 1.25f);

    /// <summary>Takes the stick as it is now, <paramref name="stick"/> with y up, <paramref name="deltaSeconds"/> after the last.</summary>
    public void Update(Vector2 stick, float deltaSeconds)
    {
        float travel = Math.Min(1f, stick.Length());
        float speed = deltaSeconds > 0f ? Vector2.Distance(stick, _last) / deltaSeconds : 0f;
        _last = stick;
        if (!Swiping)
        {
            if (travel > StartZone)
            {
                Swiping = true;
                (_peak, _peakSpeed, At) = (stick, speed, origin);
                pointer.Press(origin);
                Drag();
            }

            return;
        }

        _peakSpeed = Math.Max(_peakSpeed, speed);
        if (travel > _peak.Length())
        {
            _peak = stick;
        }

        if (travel < RestZone)
        {
            End();
            return;
        }

        Drag();
    }

    /// <summary>Ends a swipe under way where it is, as when the controller is taken away.</summary>
    public void End()
    {
        if (Swiping)
        {
            Swiping = false;
            pointer.Release(At);
        }

        _last = Vector2.Zero;
    }

    private void Drag()
    {
        float travel = Math.Min(1f, _peak.Length());
        At = origin + (travel > 0f ? Vector2.Normalize(_peak) * Length(travel, _peakSpeed) : Vector2.Zero);
        pointer.MoveTo(At);
    }
}
