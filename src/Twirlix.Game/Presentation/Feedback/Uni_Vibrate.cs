using Twirlix.Engine.Scene;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>On "HapticsManager": turns game events into haptic feedback through the engine's haptics.</summary>
public sealed class Uni_Vibrate : Component
{
    /// <summary>A double-skill hit: one second of steady vibration, felt even if haptics had been switched off.</summary>
    public void LongVibrate()
    {
        var haptics = Engine.Haptics;
        haptics.HapticsEnabled = false;
        haptics.HapticsEnabled = true;
        haptics.Continuous(0.3f, 0.8f, 1.0f);
    }

    /// <summary>A double-skill miss.</summary>
    public void ShortVibrate() => Engine.Haptics.SoftImpact();

    public void ShortQuitVibrate() => Engine.Haptics.Selection();
}
