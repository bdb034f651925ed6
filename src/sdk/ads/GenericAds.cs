/*
 * Wraps ads in layers that keep to the same interfaces, pass calls to an inner ad and forward its
 * events to their own observers. The generic layer adds policy: it spaces and retries loads,
 * converts banner coordinates, and puts checks before a full-screen show and a reload after it.
 * The guarded layer keeps loading, loaded and displaying flags, so that work which overlaps is
 * turned away before it reaches the inner ad.
 */
using System.Numerics;
using QV.Internal;

namespace QV
{
    /// <summary>The policy layer of one configured format: spaced load attempts and retries of failed loads.</summary>
    public class GenericAd : ObserverManager<AdObserver>, IAd
    {
        readonly IAd _ad;
        readonly ICapper _loadCapper;
        readonly IRetrier _loadRetrier;
        readonly ObserverHandle _handle = new();

        public GenericAd(IAd ad, ICapper loadCapper, IRetrier loadRetrier)
        {
            _ad = ad ?? throw new ArgumentNullException(nameof(ad));
            _loadCapper = loadCapper;
            _loadRetrier = loadRetrier;
            _handle.Bind(_ad).AddObserver(AdEvents.Forward(this));
        }

        public virtual bool IsLoaded => _ad.IsLoaded;

        public virtual async Task<bool> Load()
        {
            var loaded = await LoadInternal();
            // Success ends retries left over from an earlier failure. After a failure the retrier
            // is given LoadInternal, not Load, so a failed retry does not start another round, and
            // the caller gets the first result without waiting for the retries.
            if (loaded) _loadRetrier.Stop();
            else Utils.NoAwait(() => _loadRetrier.Process(LoadInternal));
            return loaded;
        }

        /// <summary>One capped attempt; the spacing counts from the attempt's start.</summary>
        internal async Task<bool> LoadInternal()
        {
            // A capped attempt returns false without touching the inner ad; Load treats it like a
            // failed one and hands over to the retrier.
            if (_loadCapper.IsCapped) return false;
            _loadCapper.Cap();
            return await _ad.Load();
        }
    }

    /// <summary>Also turns game-side banner coordinates (origin bottom left, y up) into network-side ones
    /// (origin top left, y down).</summary>
    public class GenericBannerAd : GenericAd, IBannerAd
    {
        readonly IBannerAd _ad;
        readonly int _screenHeight;

        public GenericBannerAd(IBannerAd ad, ICapper loadCapper, IRetrier loadRetrier) : base(ad, loadCapper, loadRetrier)
        {
            _ad = ad;
            // Read once, when the ad is built; later Position values are converted with this
            // height.
            _screenHeight = Platform.GetViewSize().Height;
        }

        public bool IsVisible
        {
            set => _ad.IsVisible = value;
        }

        public Vector2 Anchor
        {
            // Flips the vertical fraction: bottom middle (0.5, 0) becomes (0.5, 1).
            set => _ad.Anchor = new Vector2(value.X, 1 - value.Y);
        }

        public Vector2 Position
        {
            // With a view 1920 high, a point at y = 100 above the bottom becomes y = 1820 below
            // the top.
            set => _ad.Position = new Vector2(value.X, _screenHeight - value.Y);
        }

        public Vector2 Size
        {
            get => _ad.Size;
            set => _ad.Size = value;
        }
    }

    /// <summary>Also a display cool-down, a connectivity test before each show, loading on demand and a
    /// reload after each show.</summary>
    public class GenericFullScreenAd : GenericAd, IFullScreenAd
    {
        /// <summary>The host every show's connectivity test tries.</summary>
        public static string ConnectivityTestHost { get; set; } = "example.com";

        readonly IFullScreenAd _ad;
        readonly ICapper _displayCapper;

        public GenericFullScreenAd(IFullScreenAd ad, ICapper displayCapper, ICapper loadCapper, IRetrier loadRetrier)
            : base(ad, loadCapper, loadRetrier)
        {
            _ad = ad;
            _displayCapper = displayCapper;
        }

        public static Task<bool> TestConnection(float timeOut) => Platform.TestConnection(ConnectivityTestHost, timeOut);

        public virtual async Task<AdResult> Show()
        {
            // The cool-down is checked first, so a capped call starts neither a load nor a
            // connectivity test.
            if (_displayCapper.IsCapped) return AdResult.Capped;
            if (_ad.IsLoaded)
            {
                if (!await TestConnection(0.2f)) return AdResult.NoInternet;
            }
            else
            {
                // The load, a 100 ms wait and the test run side by side. The load itself is not
                // awaited, so a slow one gives NotLoaded now but can still serve a later show.
                Utils.NoAwait(Load);
                var wait = SdkTime.Delay(100);
                var test = TestConnection(0.2f);
                await Task.WhenAll(wait, test);
                if (!test.Result) return AdResult.NoInternet;
            }
            // Asked again after the awaits, since the loaded state may have changed in either
            // branch.
            if (!_ad.IsLoaded) return AdResult.NotLoaded;
            var result = await _ad.Show();
            // The next ad is requested whatever the result was, but only a completed show starts
            // the cool-down, so a failed one can be tried again without it.
            Utils.NoAwait(Load);
            if (result == AdResult.Completed) _displayCapper.Cap();
            return result;
        }
    }

    /// <summary>Caches whether its network ad is loaded and refuses overlapping work.</summary>
    public abstract class GuardedAd : ObserverManager<AdObserver>, IAd
    {
        readonly IAd _ad;
        readonly ObserverHandle _handle = new();

        protected GuardedAd(IAd ad)
        {
            _ad = ad ?? throw new ArgumentNullException(nameof(ad));
            _handle.Bind(_ad).AddObserver(AdEvents.Forward(this));
        }

        public bool IsLoading { get; protected set; }

        public bool IsLoaded { get; protected set; }

        public abstract bool IsDisplaying { get; }

        public virtual async Task<bool> Load()
        {
            // A loaded ad answers from the cached flag without asking the network again.
            if (IsLoaded) return true;
            // False here means refused, not that the network failed; the inner ad is not called.
            if (IsDisplaying || IsLoading) return false;
            IsLoading = true;
            try
            {
                var loaded = await _ad.Load();
                IsLoaded = loaded;
                return loaded;
            }
            finally
            {
                // An inner load that throws must not leave the guard loading for good.
                IsLoading = false;
            }
        }
    }

    public class GuardedBannerAd : GuardedAd, IBannerAd
    {
        readonly IBannerAd _ad;

        public GuardedBannerAd(IBannerAd ad) : base(ad) => _ad = ad;

        /// <summary>
        /// A banner never counts as displaying, so being visible does not block its Load.
        /// </summary>
        public override bool IsDisplaying => false;

        public bool IsVisible
        {
            set => _ad.IsVisible = value;
        }

        public Vector2 Anchor
        {
            set => _ad.Anchor = value;
        }

        public Vector2 Position
        {
            set => _ad.Position = value;
        }

        public Vector2 Size
        {
            get => _ad.Size;
            set => _ad.Size = value;
        }
    }

    public class GuardedFullScreenAd : GuardedAd, IFullScreenAd
    {
        readonly IFullScreenAd _ad;
        bool _displaying;

        public GuardedFullScreenAd(IFullScreenAd ad) : base(ad) => _ad = ad;

        public override bool IsDisplaying => _displaying;

        public virtual async Task<AdResult> Show()
        {
            if (!IsLoaded || IsLoading || _displaying) return AdResult.Failed;
            _displaying = true;
            // Cleared before the show starts, so one load serves one show, even a failed one.
            // Until the show ends, _displaying keeps Load from starting another.
            IsLoaded = false;
            try
            {
                return await _ad.Show();
            }
            finally
            {
                // Runs also when the inner show throws; otherwise the ad would refuse further
                // loads and shows.
                _displaying = false;
            }
        }
    }
}
