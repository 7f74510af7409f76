using Twirlix.Engine.Scene;

namespace Twirlix.Game;

/// <summary>Looks up the scene objects the game reaches by name; a missing one is a fault of the scene and says which.</summary>
public static class SceneLookup
{
    public static GameObject FindRequired(this SceneGraph scene, string name) =>
        scene.Find(name) ?? throw new InvalidOperationException($"the scene has no active object named '{name}'");

    public static T FindRequired<T>(this SceneGraph scene, string name)
        where T : class => scene.FindRequired(name).RequireComponent<T>();
}
