namespace Twirlix.Game.Play;

/// <summary>The run state.</summary>
public enum State
{
    GAME = 0,
    GAMEOVER = 1,
    SHOP = 2,
}
