using System.Numerics;
using QV.Internal;

namespace QV;

/// <summary>Stands where no network ad can be made: never loaded, sends nothing, raises no events.</summary>
public class NullAd : ObserverManager<AdObserver>, IAd
{
    /// <summary>The draw behind the chance results (tests seed it).</summary>
    internal static Random Random = Random.Shared;

    public virtual bool IsLoaded => false;

    public virtual async Task<bool> Load()
    {
        await SdkTime.Delay(1000);
        return Random.Next(0, 2) == 0;
    }
}

public class NullBannerAd : NullAd, IBannerAd
{
    Vector2 _anchor;
    Vector2 _position;
    Vector2 _size;

    public bool IsVisible { get; set; }

    public Vector2 Anchor
    {
        set
        {
            _position -= (value - _anchor) * _size;
            _anchor = value;
        }
    }

    public Vector2 Position
    {
        set => _position = value - _anchor * _size;
    }

    public Vector2 Size
    {
        get => _size;
        set
        {
            _position -= (value - _size) * _anchor;
            _size = value;
        }
    }

    /// <summary>The corner of the rectangle at anchor (0, 0).</summary>
    public Vector2 Corner => _position;
}

public class NullFullScreenAd : NullAd, IFullScreenAd
{
    static readonly AdResult[] Results =
    [
        AdResult.Failed, AdResult.Canceled, AdResult.Completed, AdResult.NotInitialized,
        AdResult.NotConfigured, AdResult.Canceled, AdResult.NoInternet, AdResult.NotLoaded,
    ];

    public virtual async Task<AdResult> Show()
    {
        await SdkTime.Delay(1000);
        return Results[Random.Next(0, 8)];
    }
}
