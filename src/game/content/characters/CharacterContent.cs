/*
 * Walks the catalogue's three character lists and registers a factory for each entry under the
 * address that CharacterSkins composes from its kind and name.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;

namespace Spawnfield.Game.Content.Characters;

/// <summary>Registers every character skin of the catalogue under its address.</summary>
public static class CharacterContent
{
    public static void Register(Runtime runtime) => Register(runtime, GameContent.Catalogues.Bullets);

    public static void Register(Runtime runtime, BulletData bullets)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(bullets);
        foreach (BulletData.Human h in bullets.HumanDataList)
            Add(runtime, SpawmType.Allies, h.Name, h.Data.Icon, h.WeaponType);
        foreach (BulletData.Monster m in bullets.MonsterDataList)
            Add(runtime, SpawmType.Enemy, m.Name, m.Data.Icon, m.WeaponType);
        foreach (BulletData.MemeData m in bullets.MemeDataList)
            Add(runtime, SpawmType.MEME, m.Name, m.Data.Icon, m.WeaponType);
    }

    /// <summary>
    /// The skin is built when the lambda is called, not at registration. Only Allies yields true
    /// for the human side, so monsters and memes get the monster tag and layer.
    /// </summary>
    private static void Add(Runtime runtime, SpawmType kind, string name, Look look, WeaponType weapon)
        => runtime.Assets.Register(CharacterSkins.Address(kind, name), () => CharacterSkins.Build(name, look, weapon, kind == SpawmType.Allies));
}
