namespace Twirlix.Engine.Scene;

/// <summary>Find-or-create access to the one component of a kind that a scene is meant to hold.</summary>
public static class SingleInstance
{
    /// <summary>
    /// The component kept for the kind while it is alive; else the first active one of the kind in the scene; else a
    /// new one on a new object named after the kind. The result is kept in <paramref name="scene"/>, so another scene
    /// in the same process finds its own.
    /// </summary>
    public static T FindOrCreate<T>(SceneGraph scene)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Stored<T>(scene) is { } stored)
        {
            return stored;
        }

        var found = scene.FindObjectOfType<T>() ?? scene.CreateObject<T>(typeof(T).Name);
        scene.SingleInstances[typeof(T)] = found;
        return found;
    }

    /// <summary>The component kept for the kind in <paramref name="scene"/> while it is alive; null when there is none.</summary>
    public static T? Stored<T>(SceneGraph scene)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.SingleInstances.TryGetValue(typeof(T), out var kept) && kept is T { IsAlive: true } alive ? alive : null;
    }
}
