namespace Twirlix.Game.Presentation.Motion;

/// <summary>
/// Whether the scene keeps still for a player who asked for less motion: no screen shake, no flashes, and what
/// would fly in or burst only fades. The spinner itself still turns. Read every frame by what moves.
/// </summary>
public sealed class MotionChoice
{
    public bool Reduced { get; set; }
}
