using Engine;
using Game.Services.Social;

namespace Game.Metagame.MainMenu;

/// <summary>The main menu as the social layer and the game-server client see it.</summary>
public sealed class MainNoMapSocial : ISocialMenu
{
    readonly MainNoMap menu;

    public MainNoMapSocial(MainNoMap menu) => this.menu = menu;

    /// <summary>The live main menu, if any.</summary>
    public static ISocialMenu? Live() => MainNoMap.this_main.IsAlive() ? new MainNoMapSocial(MainNoMap.this_main!) : null;

    public void UpdateCoins(int coins) => menu.UpdateCoins(coins);
    public void ShowInviteSuccess() => menu.ShowInviteSuccess();
    public void Reload() => menu.Reload();
    public void ForceHidePopupOfferDialog() => menu.ForceHidePopupOfferDialog();
    public void UpdateAvatar() { }
    public void ShowFriendListMarker() { }
}
