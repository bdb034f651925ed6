/*
 * Presents a list of ads as one ad, with the order of AddItem calls as the priority. The
 * full-screen variant decides at show time by asking each item in turn, while the banner variant
 * keeps an active item and re-picks it whenever an item loads or visibility is set. Both relay
 * their items' events to their own observers and start loads in parallel through Waterfall, so a
 * load result says that some item succeeded, not which one.
 */
using System.Numerics;
using QV.Internal;

namespace QV
{
    /// <summary>A full-screen waterfall: loads go to every item at once, shows go through the items in order.</summary>
    public class MultiFullScreenAd : ObserverManager<AdObserver>, IFullScreenAd, IMultiAd<IFullScreenAd>
    {
        readonly List<IFullScreenAd> _items = new();
        readonly ObserverHandle _handle = new();

        public IReadOnlyList<IFullScreenAd> Items => _items;

        public void AddItem(IFullScreenAd item)
        {
            _items.Add(item ?? throw new ArgumentNullException(nameof(item)));
            _handle.Bind(item).AddObserver(AdEvents.Forward(this));
        }

        /// <summary>
        /// Asked of the items on each read, so it can turn false again once the loaded item has
        /// been shown.
        /// </summary>
        public bool IsLoaded => _items.Any(i => i.IsLoaded);

        /// <summary>
        /// An item that is already loaded counts as an instant true and gets no second load; the
        /// remaining items still start theirs.
        /// </summary>
        public Task<bool> Load() => Waterfall.FirstTrue(_items.Select(item => item.IsLoaded ? Task.FromResult(true) : item.Load()));

        public async Task<AdResult> Show()
        {
            // Only Failed moves on to the next item; Canceled or any other result ends the search.
            // With A unloaded, B failing and C completing, the result is Completed. With nothing
            // loaded it stays Failed.
            var result = AdResult.Failed;
            foreach (var item in _items)
            {
                // An item with nothing loaded is passed over: a do-nothing item would otherwise report a
                // random result, Completed included, for an ad that was never shown.
                if (result == AdResult.Failed && item.IsLoaded) result = await item.Show();
                // Checked again after the show, so an item used up by it is reloaded for next
                // time. The loop keeps running after a successful show so that later empty items
                // are refilled too; these loads are not awaited.
                if (!item.IsLoaded) Utils.NoAwait(item.Load);
            }
            return result;
        }
    }

    /// <summary>A banner waterfall: shows the highest-priority item that has ever loaded.</summary>
    public class MultiBannerAd : ObserverManager<AdObserver>, IBannerAd, IMultiAd<IBannerAd>
    {
        bool _visible;
        Vector2 _anchor;
        Vector2 _position;
        readonly List<IBannerAd> _items = new();
        readonly ObserverHandle _handle = new();
        /// <summary>
        /// Null until a first item loads, and never null again after that.
        /// </summary>
        IBannerAd? _activeItem;
        /// <summary>
        /// Only grows: an item that has loaded once stays eligible whatever its later loads give.
        /// Items are compared by identity.
        /// </summary>
        readonly HashSet<IBannerAd> _loadedItems = new(ReferenceEqualityComparer.Instance);

        public IReadOnlyList<IBannerAd> Items => _items;

        public IBannerAd? ActiveItem => _activeItem;

        public void AddItem(IBannerAd item)
        {
            _items.Add(item ?? throw new ArgumentNullException(nameof(item)));
            item.IsVisible = _visible;
            _handle.Bind(item).AddObserver(new AdObserver
            {
                OnLoaded = () =>
                {
                    // Recorded before Invalidate, which can only pick items in this set; observers
                    // are told last, when ActiveItem is already up to date.
                    _loadedItems.Add(item);
                    Invalidate();
                    this.Loaded();
                },
                OnLoadResult = this.LoadResult,
                OnClicked = this.Clicked,
            });
        }

        internal void Invalidate()
        {
            // If B loads first it becomes active; when the higher-priority A loads later, A takes
            // over the current visibility and B is then hidden. An unchanged active item must not
            // be hidden here, hence the reference check.
            var previous = _activeItem;
            var first = _items.FirstOrDefault(_loadedItems.Contains);
            if (first != null) _activeItem = first;
            if (_activeItem != null) _activeItem.IsVisible = _visible;
            if (previous != null && !ReferenceEquals(previous, _activeItem)) previous.IsVisible = false;
        }

        public bool IsVisible
        {
            set
            {
                _visible = value;
                Invalidate();
                // Setting either value, false included, starts a load for the items that have
                // never loaded.
                foreach (var item in _items)
                    if (!_loadedItems.Contains(item)) Utils.NoAwait(item.Load);
            }
        }

        public Vector2 Anchor
        {
            set
            {
                _anchor = value;
                foreach (var item in _items) item.Anchor = value;
            }
        }

        public Vector2 Position
        {
            set
            {
                _position = value;
                foreach (var item in _items) item.Position = value;
            }
        }

        public Vector2 Size
        {
            get
            {
                // The maximum is taken per component, so items of 320x50 and 300x250 give 320x250,
                // a box that holds either one. No items give zero.
                var size = Vector2.Zero;
                foreach (var item in _items) size = Vector2.Max(size, item.Size);
                return size;
            }
            set
            {
                foreach (var item in _items) item.Size = value;
            }
        }

        public bool IsLoaded => _items.Any(i => i.IsLoaded);

        public Task<bool> Load() => Waterfall.FirstTrue(_items.Select(item =>
        {
            // The banner on screen reports false so that it can't settle the wait at once: the
            // result then depends on the other items. With A on screen and B never loaded, the
            // answer is B's load result.
            if (ReferenceEquals(item, _activeItem) && _visible) return Task.FromResult(false);
            if (_loadedItems.Contains(item)) return Task.FromResult(true);
            return item.Load();
        }));
    }
}

namespace QV.Internal
{
    static class Waterfall
    {
        /// <summary>True as soon as one attempt gives true; false when all gave false or there are none.
        /// The attempts start at once, in order.</summary>
        public static async Task<bool> FirstTrue(IEnumerable<Task<bool>> attempts)
        {
            // Materialised once, because enumerating the lazy query is what starts the loads; a
            // second pass would start them again.
            var pending = attempts.ToList();
            while (pending.Count > 0)
            {
                var done = await Task.WhenAny(pending);
                pending.Remove(done);
                // The success check comes first because reading Result of a faulted or cancelled
                // task throws; such an attempt counts as false and the wait goes on with the rest.
                if (done.IsCompletedSuccessfully && done.Result) return true;
                done.Forget();
            }
            return false;
        }
    }
}
