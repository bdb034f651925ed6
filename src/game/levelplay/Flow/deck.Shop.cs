#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using Engine;
using Game.Services.Shop;

namespace Game.LevelPlay;

/// <summary>The level as the owner of its shop: coins into the score counter, the level's "VIDEO" message and
/// the item buttons refreshed at once.</summary>
public sealed partial class deck : IShopOwner
{
    Transform? IShopOwner.CoinIcon => iconGold;

    void IShopOwner.ShowNoVideoDialog(string text) => ShowNoVideoDialog(text, null);

    void IShopOwner.RefreshItem(IAPDialog.IapReward kind)
    {
        switch (kind)
        {
            case IAPDialog.IapReward.IapUndo: UpdateFreeUndo(); break;
            case IAPDialog.IapReward.IapMoreFiveCard: UpdateFreeFiveCard(); break;
            case IAPDialog.IapReward.IapWildCard: UpdateFreeWildCard(); break;
        }
    }

    bool IShopOwner.SpinSuperLucky() => false;
}
