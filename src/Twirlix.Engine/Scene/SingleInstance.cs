namespace Twirlix.Engine.Scene;

/// <summary>Find-or-create access to the one component of a kind that a scene is meant to hold.</summary>
public static class SingleInstance
{
    /// <summary>
    /// The component in <paramref name="slot"/> while it is alive and belongs to <paramref name="scene"/>; else the first
    /// active one of the kind in the scene; else a new one on a new object named after the kind. The result is stored in the slot.
    /// </summary>
    public static T FindOrCreate<T>(ref T? slot, SceneGraph scene)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(scene);

        // A component kept from another scene (an earlier engine in the same process) is not this scene's.
        if (slot is { IsAlive: true } stored && stored.Scene == scene)
        {
            return stored;
        }

        slot = scene.FindObjectOfType<T>() ?? scene.CreateObject<T>(typeof(T).Name);
        return slot;
    }
}
