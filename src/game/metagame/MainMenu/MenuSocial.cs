using Engine;
using Game.Services.Social;

namespace Game.Metagame.MainMenu;

/// <summary>A menu as the social layer and the game-server client see it.</summary>
public sealed class MenuSocial(MenuBase menu) : ISocialMenu
{
    /// <summary>The live menu, if any.</summary>
    public static ISocialMenu? Of(MenuBase? menu) => menu.IsAlive() ? new MenuSocial(menu!) : null;

    public void ShowInviteSuccess() => menu.ShowInviteSuccess();
    public void Reload() => menu.Reload();
    public void ForceHidePopupOfferDialog() => menu.ForceHidePopupOfferDialog();
    public void UpdateAvatar() => menu.UpdateAvatar();
    public void ShowFriendListMarker() => menu.ShowFriendListMarker();
}
