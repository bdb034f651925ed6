using Engine;
using Game.Services.Social;

namespace Game.Metagame.MainMenu;

/// <summary>The factory-map menu as the social layer and the game-server client see it.</summary>
public sealed class MainMenuScriptSocial : ISocialMenu
{
    readonly MainMenuScript menu;

    public MainMenuScriptSocial(MainMenuScript menu) => this.menu = menu;

    /// <summary>The live map menu, if any.</summary>
    public static ISocialMenu? Live() => MainMenuScript.this_main.IsAlive() ? new MainMenuScriptSocial(MainMenuScript.this_main!) : null;

    public void UpdateCoins(int coins) => menu.UpdateCoins(coins);
    public void ShowInviteSuccess() => menu.ShowInviteSuccess();
    public void Reload() => menu.Reload();
    public void ForceHidePopupOfferDialog() { }
    public void UpdateAvatar() => menu.UpdateAvatar();
    public void ShowFriendListMarker() => menu.ShowFriendListMarker();
}
