using Engine;

namespace Game.Services.Shop;

/// <summary>The screen a shop belongs to: the main menu, the factory map or the level. It pays coins into its
/// counter, shows its "VIDEO" message and refreshes what it shows of the items.</summary>
public interface IShopOwner
{
    /// <summary>The coin counter's icon, where every flight lands.</summary>
    Transform? CoinIcon { get; }

    void ShowNoVideoDialog(string text);

    /// <summary>The level refreshes its undo, five-card and wild-card buttons; the menus show none of them.</summary>
    void RefreshItem(IAPDialog.IapReward kind);

    /// <summary>Spins the lucky wheel's super spin; false where there is no wheel.</summary>
    bool SpinSuperLucky();
}
