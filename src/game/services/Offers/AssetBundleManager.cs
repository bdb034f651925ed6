/*
 * Chooses the popup offer that is due, fetches its bundle and hands the templates to the shared
 * PopupOfferScript. LoadOfferAsset keeps the callback in a field and ends early through Done when
 * a button is already there, no offer is due or the configuration lacks the bundle. Otherwise the
 * work goes on in LoadPopupOfferAsset once the cache answers.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Downloads;
using Game.Foundation.Startup;

namespace Game.Services.Offers;

/// <summary>
/// Picks the popup offer that is due and loads its bundle (on the launcher's and each menu's object); the bundle's
/// templates go to <see cref="PopupOfferScript"/>. Calls back once whatever happens.
/// </summary>
public sealed class AssetBundleManager : Behaviour, IOfferAssetLoader
{
    public int popupOfferIndex = OfferRules.NoOffer;
    public Action? loadOfferCallback;

    static PopupOfferScript Popup => PopupOfferScript.Instance;

    public int GetCurrentPopupOfferIndex() =>
        OfferRules.GetCurrentPopupOfferIndex(DataManager.Data, DataManager.scheduleConfig, Popup.GetSchedulePopupOfferActived(),
            DataManager.IsNotEnoughCoinsForLastestLevel());

    public void LoadOfferAsset(Action? callback)
    {
        loadOfferCallback = callback;
        if (Popup.offerButton != null)
        {
            Done();
            return;
        }
        Popup.DisablePopupOffer(false);
        popupOfferIndex = GetCurrentPopupOfferIndex();
        if (popupOfferIndex < 0)
        {
            Done();
            return;
        }
        var config = DataManager.popupConfig;
        // Offers 5, 6 and 7 all map to entry 5, so both arrays need six entries to serve them.
        int entry = OfferRules.BundleOf(popupOfferIndex);
        var url = config.UrlAsset != null && entry < config.UrlAsset.Length ? config.UrlAsset[entry] : null;
        var hash = config.HashAsset != null && entry < config.HashAsset.Length ? config.HashAsset[entry] : null;
        if (url == null || hash == null)
        {
            Log.Warning($"Popup offer {popupOfferIndex}: the configuration has no bundle entry {entry}");
            Done();
            return;
        }
        // The answer may come later, so the offer number is captured here rather than read from
        // the field, which another load can change.
        int index = popupOfferIndex;
        BundleCache.Load(url, hash, bundle =>
        {
            if (bundle == null) Done();
            else LoadPopupOfferAsset(bundle, index);
        });
    }

    void LoadPopupOfferAsset(LoadedBundle bundle, int index)
    {
        var templates = OfferTemplate.Take(bundle);
        if (templates is not { } t)
        {
            Done();
            return;
        }
        // Activation comes first because it can leave the popup inactive; the templates are handed
        // over only when it took hold.
        Popup.ActivePopupOffer(index);
        if (!Popup.IsPopupActive)
        {
            Done();
            return;
        }
        (Popup.modelOffer, Popup.offerPackage, Popup.offerButton) = t;
        // Without a callback nobody is waiting, so the live menu, if there is one, is told
        // instead.
        if (loadOfferCallback != null)
        {
            Done();
            return;
        }
        OfferMenus.Live()?.OnAfterLoadOfferAsset();
    }

    // A caller whose screen went while the bundle was on its way is not called back.
    void Done()
    {
        // The field is emptied before the call, so a callback that starts another load does not
        // have its new callback wiped.
        var callback = loadOfferCallback;
        loadOfferCallback = null;
        if (callback == null || IsDestroyed) return;
        callback();
    }
}
