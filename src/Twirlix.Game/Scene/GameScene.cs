using Twirlix.Engine;
using Twirlix.Engine.UI;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Scene;

/// <summary>
/// Builds the whole scene: objects, references, tuning values and the panel tree. The window and the tests run the
/// very same scene. Each subject adds its part in its own file through the partial steps below; the layout of the
/// tree is resolved once, after every part is in.
/// </summary>
public sealed partial class GameScene
{
    private GameScene(GameEngine engine)
    {
        Engine = engine;
    }

    public GameEngine Engine { get; }

    public static GameScene Build(GameEngine engine)
    {
        SharedState.ResetAll();
        var scene = new GameScene(engine);
        scene.BuildCore();
        scene.BuildShop();
        scene.BuildFeel();
        scene.BuildAway();
        scene.BuildKeyboard();
        scene.ProgressObject.AddComponent<SaveBackups>();
        scene.BuildFeedback();
        UiLayout.Apply(scene.Canvas);
        return scene;
    }

    partial void BuildCore();

    partial void BuildShop();

    partial void BuildFeel();

    partial void BuildAway();
}
