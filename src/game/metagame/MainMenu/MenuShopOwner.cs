using Engine;
using Game.Services.Shop;

namespace Game.Metagame.MainMenu;

/// <summary>The main menu as the owner of its shop: coins into the menu's counter and its "VIDEO" message.</summary>
public sealed class MenuShopOwner(MainNoMap main, Transform coinIcon) : IShopOwner
{
    public Transform? CoinIcon => coinIcon;

    public void UpdateCoins(int coins) => main.UpdateCoins(coins);

    public void ShowNoVideoDialog(string text) => main.ShowNoVideoDialog(text);

    // The menu shows no item buttons.
    public void RefreshItem(IAPDialog.IapReward kind) { }

    public bool SpinSuperLucky() => false;
}
