using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Texts;

/// <summary>Keeps <see cref="Shown"/> shown exactly while <see cref="Source"/> has something to say: a backing for a notice text. Sits on an object that stays active.</summary>
public sealed class ShownWithText : Component
{
    public Text Source = null!;
    public GameObject Shown = null!;

    protected override void Update()
    {
        bool show = Source.Value.Length > 0;
        if (Shown.ActiveSelf != show)
        {
            Shown.SetActive(show);
        }
    }
}
