namespace Game.Services.Social;

/// <summary>What the social layer and the game-server client ask of a live menu.</summary>
public interface ISocialMenu
{
    void ShowInviteSuccess();
    /// <summary>Loads the menu's scene again (after the server's copy replaced the record).</summary>
    void Reload();
    /// <summary>Hides the popup offer's dialog (the main menu's only).</summary>
    void ForceHidePopupOfferDialog();
    /// <summary>Refreshes the player's marker picture (the factory map's only).</summary>
    void UpdateAvatar();
    /// <summary>Redraws the friends' markers (the factory map's only).</summary>
    void ShowFriendListMarker();
}

/// <summary>The live menus, as the composition root finds them; none until it fills the slots.</summary>
public static class SocialMenus
{
    public static Func<ISocialMenu?> Map = () => null;
    public static Func<ISocialMenu?> Main = () => null;

    /// <summary>The factory-map menu first, else the main menu.</summary>
    public static ISocialMenu? Live => Map() ?? Main();
}
