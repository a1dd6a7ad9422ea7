using System.Runtime.CompilerServices;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.World;

namespace Spawnfield.Game.Content;

/// <summary>Registers the game's scenes and templates with a world before its first frame.</summary>
public static class GameContent
{
    /// <summary>Name of the scene at build position 0, where the game starts.</summary>
    public const string StartScene = SceneNames.START;

    public const string LoadingScene = SceneNames.LOADING;

    /// <summary>Where the chosen character's portrait is found by its name.</summary>
    public const string PortraitPrefix = Icons.PortraitPrefix;

    private static readonly ConditionalWeakTable<Runtime, Catalogues> s_catalogues = new();

    /// <summary>
    /// The running world's catalogues, set by <see cref="Register"/>. Building content before that is a fault of
    /// the host, reported at once rather than hidden behind empty lists.
    /// </summary>
    public static Catalogues Catalogues
        => Runtime.Current is { } runtime && s_catalogues.TryGetValue(runtime, out Catalogues? catalogues)
            ? catalogues
            : throw new InvalidOperationException("The game's catalogues are not registered: GameContent.Register must run before any content is built.");

    /// <summary>Gives a world its catalogues without the rest of <see cref="Register"/> (tests that build single pieces).</summary>
    public static void UseCatalogues(Runtime runtime, Catalogues catalogues) => s_catalogues.AddOrUpdate(runtime, catalogues);

    public static void Register(Runtime runtime, Catalogues catalogues)
    {
        UseCatalogues(runtime, catalogues);
        Icons.RegisterPortraits(catalogues);
        Weapons.WeaponModels.Register(runtime.Assets, catalogues.Weapons);
        Characters.CharacterContent.Register(runtime, catalogues.Bullets);
        GameScenes.Register(runtime);
    }
}
