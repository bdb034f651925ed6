using System.Numerics;
using QV.Internal;

namespace QV
{
    /// <summary>The game-facing banner: accepts every call at once and passes it on once the real ad is set.</summary>
    public class LazyBannerAd : ObserverManager<AdObserver>, IBannerAd
    {
        IBannerAd? _ad;
        bool _visible;
        Vector2 _anchor;
        Vector2 _position;
        Vector2? _size;
        readonly ObserverHandle _handle = new();

        public IBannerAd? Ad
        {
            set
            {
                _handle.Clear();
                if (value == null) return;
                var ad = value;
                _handle.Bind(ad).AddObserver(AdEvents.Forward(this, beforeLoaded: () =>
                {
                    // A banner asked to show before it had loaded is shown now.
                    if (!_visible) return;
                    ad.IsVisible = false;
                    ad.IsVisible = true;
                }));
                _ad = ad;
                ad.IsVisible = _visible;
                ad.Anchor = _anchor;
                ad.Position = _position;
                if (_size is { } size) ad.Size = size;
                Utils.NoAwait(ad.Load);
            }
        }

        public bool IsVisible
        {
            set
            {
                _visible = value;
                if (_ad != null) _ad.IsVisible = value;
            }
        }

        public Vector2 Anchor
        {
            set
            {
                _anchor = value;
                if (_ad != null) _ad.Anchor = value;
            }
        }

        public Vector2 Position
        {
            set
            {
                _position = value;
                if (_ad != null) _ad.Position = value;
            }
        }

        public Vector2 Size
        {
            get => _size ?? _ad?.Size ?? Vector2.Zero;
            set
            {
                _size = value;
                if (_ad != null) _ad.Size = value;
            }
        }

        public bool IsLoaded => _ad?.IsLoaded ?? false;

        public Task<bool> Load() => LazyAd.Load(_ad);
    }

    /// <summary>A game-facing full-screen slot: NotInitialized until the real ad is set; one shared display
    /// capper keeps every full-screen show apart and spaces them by its interval.</summary>
    public class LazyFullScreenAd : ObserverManager<AdObserver>, IFullScreenAd
    {
        IFullScreenAd? _ad;
        readonly ICapper _displayCapper;
        readonly ObserverHandle _handle = new();

        public LazyFullScreenAd(ICapper displayCapper) => _displayCapper = displayCapper;

        public IFullScreenAd? Ad
        {
            set
            {
                _handle.Clear();
                if (value == null) return;
                _handle.Bind(value).AddObserver(AdEvents.Forward(this));
                _ad = value;
                Utils.NoAwait(value.Load);
            }
        }

        public async Task<AdResult> Show()
        {
            if (_ad == null) return AdResult.NotInitialized;
            if (_displayCapper.IsCapped) return AdResult.Capped;
            _displayCapper.Lock();
            try
            {
                return await _ad.Show();
            }
            finally
            {
                // Also after an inner fault, or every later full-screen show would be Capped.
                _displayCapper.Unlock();
                _displayCapper.Cap();
            }
        }

        public bool IsLoaded => _ad?.IsLoaded ?? false;

        public Task<bool> Load() => LazyAd.Load(_ad);
    }

    static class LazyAd
    {
        /// <summary>Loads the real ad once it is set; false before, and false (logged) when its load throws.</summary>
        public static async Task<bool> Load(IAd? ad)
        {
            if (ad == null) return false;
            try
            {
                return await ad.Load();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
                return false;
            }
        }
    }

    /// <summary>Reports the result of every show as an AdEvent before the caller receives it.</summary>
    public class AnalyticsFullScreenAd : ObserverManager<AdObserver>, IFullScreenAd
    {
        readonly IFullScreenAd _ad;
        readonly IAnalyticsManager _manager;
        readonly AdFormat _format;
        readonly ObserverHandle _handle = new();

        public AnalyticsFullScreenAd(IFullScreenAd ad, IAnalyticsManager manager, AdFormat format)
        {
            _ad = ad;
            _manager = manager;
            _format = format;
            _handle.Bind(_ad).AddObserver(AdEvents.Forward(this));
        }

        public async Task<AdResult> Show()
        {
            AdResult result;
            try
            {
                result = await _ad.Show();
            }
            catch (Exception e)
            {
                // Ads report by value: a fault inside the stack is a failed show.
                Engine.Log.Exception(e);
                result = AdResult.Failed;
            }
            _manager.LogEvent(new AdEvent(_format, result));
            return result;
        }

        public bool IsLoaded => _ad.IsLoaded;

        public Task<bool> Load() => _ad.Load();
    }
}
