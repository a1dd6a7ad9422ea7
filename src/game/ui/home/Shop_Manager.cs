using Spawnfield.Game.Content;
using Spawnfield.Game.Progress;

namespace Spawnfield.Game.UI.Home;

/// <summary>The home shop: fills one card per reward pack of the catalogue, in pack order, on its first frame.</summary>
public class Shop_Manager : Behaviour
{
    public PackRewardData? Data;

    /// <summary>One card per pack, in pack order (scene setting).</summary>
    public List<E_Shop> ListShopElement = [];

    protected override void Start()
    {
        if (Data is null)
            return;
        int n = Math.Min(Data.RewardPackList.Count, ListShopElement.Count);
        for (int i = 0; i < n; i++)
        {
            PackRewardData.RewardPack pack = Data.RewardPackList[i];
            ListShopElement[i]?.SetPack(pack.PackName, Icons.For(pack.PackIcon), pack.PackValue);
        }
    }
}
