using Engine;
using Game.Metagame.Lucky;
using Game.Services.Shop;

namespace Game.Metagame.MainMenu;

/// <summary>The factory map as the owner of its shop: coins into the map's counter, its "VIDEO" message, and the
/// wheel's super spin.</summary>
public sealed class MapShopOwner(MainMenuScript main, Transform coinIcon) : IShopOwner
{
    public Transform? CoinIcon => coinIcon;

    public void UpdateCoins(int coins) => main.UpdateCoins(coins);

    public void ShowNoVideoDialog(string text) => main.ShowNoVideoDialog(text);

    // The map shows no item buttons.
    public void RefreshItem(IAPDialog.IapReward kind) { }

    public bool SpinSuperLucky() => main.GetComponent<LuckyScript>()?.SpinSuperLucky() == true;
}
