using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Ingame;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>
/// Paints, one step at a time, the sprites a scene's first frame would otherwise paint all at once: the home
/// screen's portraits, weapon icons, map pictures and daily gifts, and the icons of the spawn menu's first tab.
/// The painters keep what they paint, so the components that ask for them later get the same sprites at no cost.
/// </summary>
public static class SpriteWarmup
{
    public static IEnumerable<float> Home(Catalogues catalogues)
    {
        var paint = new List<Action>();
        foreach (PlayerCharacterData.CharacterPlayerData c in catalogues.Characters.PlayerCharacterDataList)
        {
            paint.Add(() => LookSprites.Portrait(c.MainSprite));
            paint.Add(() => LookSprites.Icon(c.WeaponSprite));
        }
        foreach (PlayerCharacterData.MAPDATA map in catalogues.Characters.MapList)
            paint.Add(() => LookSprites.Background(map.MainSprite));
        foreach (DailyGiftSO.Day day in catalogues.DailyGifts.ListReward)
            paint.Add(() => Icons.For(day._RewardIcon));
        return Steps(paint);
    }

    /// <summary>The tab the spawn menu opens on: the monsters.</summary>
    public static IEnumerable<float> SpawnMenu(BulletData bullets)
    {
        var paint = new List<Action>();
        foreach (BulletData.Monster m in bullets.MonsterDataList)
            paint.Add(() => Icons.For(m.Data.Icon, UI_BulletMenu.ICON_PIXELS));
        return Steps(paint);
    }

    private static IEnumerable<float> Steps(List<Action> paint)
    {
        for (int i = 0; i < paint.Count; i++)
        {
            paint[i]();
            yield return (i + 1f) / paint.Count;
        }
    }
}
