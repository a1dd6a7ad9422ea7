using Spawnfield.Game.World;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>
/// The first scene: the game-wide services, which outlive it (the scene loader among them), and <see cref="Idle"/>, which
/// brings in the loading scene.
/// </summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        // The scene loader is among the services.
        GameServices.Install();

        new GameObject("Idle").AddComponent<Idle>();
    }
}
