using Spawnfield.Game.Content.Scenes;

namespace Spawnfield.Game.Content;

/// <summary>Registers the game's scenes and templates with a world before its first frame.</summary>
public static class GameContent
{
    /// <summary>Name of the scene at build position 0, where the game starts.</summary>
    public const string StartScene = "Scenes/Idle";

    public const string LoadingScene = "Scenes/Loading";

    /// <summary>Where the chosen character's portrait is found by its name.</summary>
    public const string PortraitPrefix = Icons.PortraitPrefix;

    /// <summary>The catalogues the scenes are built with; set by <see cref="Register"/>.</summary>
    public static Catalogues Catalogues { get; private set; } = null!;

    public static void Register(Runtime runtime, Catalogues catalogues)
    {
        Catalogues = catalogues;
        Icons.RegisterPortraits(catalogues);
        Weapons.WeaponModels.Register(runtime.Assets, catalogues.Weapons);
        Characters.CharacterContent.Register(runtime, catalogues.Bullets);
        runtime.Scenes.Register(StartScene, 0, StartSceneBuilder.Build);
        runtime.Scenes.Register(LoadingScene, 1, LoadingSceneBuilder.Build);
        runtime.Scenes.Register(HomeSceneBuilder.SceneName, 2, HomeSceneBuilder.Build);
        runtime.Scenes.Alias(HomeSceneBuilder.SceneAlias, HomeSceneBuilder.SceneName);
        GameSceneBuilder.RegisterSandboxMaps(runtime);
        Defense.DefenseSceneBuilder.Register(runtime, GameSceneBuilder.FirstBuildIndex + Maps.SandboxMaps.LoadNames.Count);
    }
}
