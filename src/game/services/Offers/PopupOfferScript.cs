namespace Game.Services.Offers;

/// <summary>The popup offer the menus show. No offer content is loaded yet, so none is ever active and the
/// menu hooks do nothing.</summary>
public sealed class PopupOfferScript
{
    static PopupOfferScript? instance;

    public static PopupOfferScript Instance => instance ??= new PopupOfferScript();

    public static void Reset() => instance = null;

    public bool IsActive => false;

    public void SetPopupOffer() { }

    public void ForceShowPopupOfferDialog() { }

    public void ForceHidePopupOfferDialog() { }
}
