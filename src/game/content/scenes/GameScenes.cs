using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.World;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>Every scene of the game, by name, in build order: the one place a scene is registered.</summary>
public static class GameScenes
{
    /// <summary>Build positions of the map scenes start after the start, loading and home scenes.</summary>
    public const int FirstMapIndex = 3;

    /// <summary>The scenes in build order; a scene's build position is its place in this list.</summary>
    public static IReadOnlyList<(string name, SceneBuilder build)> All()
    {
        List<(string, SceneBuilder)> scenes =
        [
            (SceneNames.START, StartSceneBuilder.Build),
            (SceneNames.LOADING, LoadingSceneBuilder.Build),
            (SceneNames.HOME, HomeSceneBuilder.Build),
        ];
        foreach (string map in SandboxMaps.LoadNames)
            scenes.Add((SceneNames.Game(map), _ => GameSceneBuilder.Build(map)));
        scenes.Add((SceneNames.DEFENSE1, _ => Defense.DefenseSceneBuilder.Build()));
        return scenes;
    }

    public static void Register(Runtime runtime)
    {
        IReadOnlyList<(string name, SceneBuilder build)> scenes = All();
        for (int i = 0; i < scenes.Count; i++)
            runtime.Scenes.Register(scenes[i].name, i, scenes[i].build);
        runtime.Scenes.Alias(SceneNames.HOME_ALIAS, SceneNames.HOME);
    }
}
