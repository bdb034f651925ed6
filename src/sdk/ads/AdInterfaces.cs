using System.Numerics;

namespace QV
{
    /// <summary>The outcome of one native load attempt, passed outward unchanged.</summary>
    public sealed class AdLoadResult
    {
        public string Network = "";
        public bool Result;
        public int ErrorCode;
        public string? ErrorMessage;
    }

    /// <summary>Callbacks of an ad; an absent one is skipped.</summary>
    public sealed class AdObserver
    {
        public Action? OnLoaded;
        public Action<AdLoadResult>? OnLoadResult;
        public Action? OnClicked;
    }

    public interface IAd : IObserverManager<AdObserver>
    {
        bool IsLoaded { get; }
        Task<bool> Load();
    }

    /// <summary>A banner; pairs are (x, y) or (width, height) in view units.</summary>
    public interface IBannerAd : IAd
    {
        bool IsVisible { set; }
        Vector2 Anchor { set; }
        Vector2 Position { set; }
        Vector2 Size { get; set; }
    }

    public interface IFullScreenAd : IAd
    {
        /// <summary>Completes when the ad was closed or the show refused; never throws.</summary>
        Task<AdResult> Show();
    }

    public interface IMultiAd<in TItem>
    {
        void AddItem(TItem item);
    }

    public interface ICapper
    {
        bool IsCapped { get; }
        void Cap();
        void Lock();
        void Unlock();
    }

    /// <summary>Logged after every show of a game-facing full-screen ad.</summary>
    public sealed class AdEvent : IAnalyticsEvent
    {
        public AdFormat Format;
        public AdResult Result;

        public AdEvent(AdFormat format, AdResult result)
        {
            Format = format;
            Result = result;
        }

        public string EventName => AnalyticsUtils.MakeLibraryEvent("ad");

        public IDictionary<string, object?> Parameters => new Dictionary<string, object?>
        {
            ["format"] = AnalyticsUtils.ParseAdFormat(Format),
            ["result"] = AnalyticsUtils.ParseAdResult(Result),
        };
    }
}

namespace QV.Internal
{
    public static class AdEvents
    {
        /// <summary>An observer that passes an inner ad's events on to the outer ad's own observers.</summary>
        public static AdObserver Forward(ObserverManager<AdObserver> outer, Action? beforeLoaded = null) => new()
        {
            OnLoaded = () =>
            {
                beforeLoaded?.Invoke();
                outer.DispatchEvent(o => o.OnLoaded?.Invoke());
            },
            OnLoadResult = result => outer.DispatchEvent(o => o.OnLoadResult?.Invoke(result)),
            OnClicked = () => outer.DispatchEvent(o => o.OnClicked?.Invoke()),
        };

        public static void Loaded(this ObserverManager<AdObserver> ad) => ad.DispatchEvent(o => o.OnLoaded?.Invoke());

        public static void LoadResult(this ObserverManager<AdObserver> ad, AdLoadResult result) =>
            ad.DispatchEvent(o => o.OnLoadResult?.Invoke(result));

        public static void Clicked(this ObserverManager<AdObserver> ad) => ad.DispatchEvent(o => o.OnClicked?.Invoke());
    }
}
