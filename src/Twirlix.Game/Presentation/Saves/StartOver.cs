using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Feedback;

namespace Twirlix.Game.Presentation.Saves;

/// <summary>
/// Starting over, the player's own choice from the settings page: a card asks first, and only its yes clears the
/// save, after a backup of it; the game then starts over as a launch on an empty save would. A lost or broken file is
/// never a reason to start over: the store restores those from its backups.
/// </summary>
public sealed class StartOver : Component
{
    public Toasts Toasts = null!;

    /// <summary>The card that asks; on the popup stack.</summary>
    public PanelGroup Card = null!;

    /// <summary>Starts the game over on the cleared save; set by the scene.</summary>
    public Action<string>? Restart;

    public bool IsAsking { get; private set; }

    /// <summary>Shows the card that asks.</summary>
    public void Ask()
    {
        IsAsking = true;
        Card.GameObject.SetActive(true);
        Card.Show();
    }

    /// <summary>The player's yes: the save is backed up and cleared, and the game starts over.</summary>
    public void Confirm()
    {
        if (!IsAsking)
        {
            return;
        }

        Close();
        SaveReplacement.Run(Engine, Toasts, Restart, store => store.StartOver(), "started over", TextId.StartOverFailed, TextId.StartOverDone);
    }

    /// <summary>The player's no: the card closes and nothing changes.</summary>
    public void Cancel()
    {
        if (IsAsking)
        {
            Close();
        }
    }

    protected override void Start() => Card.GameObject.SetActive(IsAsking);

    private void Close()
    {
        IsAsking = false;
        Card.Hide();
        Card.GameObject.SetActive(false);
    }
}
