using Spawnfield.Game.World;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>
/// The first scene: the game-wide services, which outlive it, the scene loader, and <see cref="Idle"/>, which
/// brings in the loading scene.
/// </summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        GameServices.Install();

        var loader = new GameObject("SceneLoader");
        loader.AddComponent<SceneLoader>().dontDestroyOnLoad = true;

        new GameObject("Idle").AddComponent<Idle>();
    }
}
