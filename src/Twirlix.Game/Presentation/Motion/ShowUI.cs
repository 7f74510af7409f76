using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Feedback;

namespace Twirlix.Game.Presentation.Motion;

/// <summary>
/// On a panel: makes it visible <see cref="m_times"/> seconds after start. <see cref="FlyTo"/> and
/// <see cref="FlyTo2"/> are further placement steps that no game code calls; they are public so that a
/// control of the scene can be bound to them.
/// </summary>
public sealed class ShowUI : Component
{
    /// <summary>The local position <see cref="FlyTo2"/> puts the panel at.</summary>
    public Vector3 m_v3;

    /// <summary>Seconds from start until the panel shows.</summary>
    public float m_times;

    private RectPlacement rt = null!;
    private PanelGroup m_cg = null!;

    /// <summary>After 1 s, rises over 0.5 s to 130 units above where the panel was when this was called.</summary>
    public void FlyTo()
    {
        var transform = rt.Transform;
        float endY = transform.Position.Y + 130f;
        var sequence = Engine.Tweens.CreateSequence();
        sequence.AppendInterval(1.0f).Append(FlyToText.MoveWorldY(Engine.Tweens, transform, endY, 0.5f));
        Own(sequence);
    }

    public void FlyTo2() => rt.Transform.LocalPosition = m_v3;

    protected override void Start()
    {
        rt = GameObject.RequireComponent<RectPlacement>();
        m_cg = GameObject.RequireComponent<PanelGroup>();
        Invoke(FlyTo3, m_times);
    }

    // Only the alpha: whether the panel takes presses is the scene's to decide.
    private void FlyTo3() => m_cg.Alpha = 1f;
}
