using Engine;
using Game.Services.Shop;

namespace Game.Metagame.MainMenu;

/// <summary>A menu as the owner of its shop: where the flights land, its "VIDEO" message, and the wheel's super
/// spin where the menu has a wheel.</summary>
public sealed class MenuShopOwner(MenuBase menu, Transform coinIcon) : IShopOwner
{
    public Transform? CoinIcon => coinIcon;

    public void ShowNoVideoDialog(string text) => menu.ShowNoVideoDialog(text);

    // The menus show no item buttons.
    public void RefreshItem(IAPDialog.IapReward kind) { }

    public bool SpinSuperLucky() => menu.SpinSuperLucky();
}
