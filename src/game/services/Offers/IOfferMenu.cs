using Engine;
using Game.Services.Shop;

namespace Game.Services.Offers;

/// <summary>What the popup offer needs of the live menu; the menus implement it.</summary>
public interface IOfferMenu
{
    /// <summary>Where the offer's button goes.</summary>
    Transform? PopupOfferHolder { get; }

    /// <summary>Where the offer's dialog goes, on its layer: drawn under the menu's circle mask.</summary>
    Transform? PopupDialogParent { get; }

    /// <summary>The shop the offer's dialog gives way to.</summary>
    IAPDialog? Shop { get; }

    void OnAfterLoadOfferAsset();
    void TryToGetNextPopupOffer();
}

/// <summary>The live menu, as the composition root finds it (the factory map first, then the main menu).</summary>
public static class OfferMenus
{
    public static Func<IOfferMenu?> Live = () => null;
}
