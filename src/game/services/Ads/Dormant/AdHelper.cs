using Engine;

namespace Game.Services.Ads.Dormant;

/// <summary>Loads one ad through the given actions and retries a failed load after a wait that doubles each time
/// (2 s, 4 s, 8 s, ... up to an hour). Nothing creates it.</summary>
public sealed class AdHelper
{
    /// <summary>The longest wait between retries, in seconds.</summary>
    public const int MaxWaitForReload = 3600;

    int _timeWaitForReload = 1;
    Action? _loader, _displayer, _hider;
    bool _isLoadded;

    /// <summary>Seconds the next retry waits.</summary>
    public int TimeWaitForReload => _timeWaitForReload;

    public void SetLoader(Action loader) => _loader = loader;
    public void SetDisplayer(Action displayer) => _displayer = displayer;
    public void SetHider(Action hider) => _hider = hider;

    public void Load()
    {
        _isLoadded = false;
        _loader?.Invoke();
    }

    public void Show() => _displayer?.Invoke();
    public void Hide() => _hider?.Invoke();
    public bool IsLoaded() => _isLoadded;

    public void LoadSuccess()
    {
        _isLoadded = true;
        _timeWaitForReload = 1;
    }

    public void LoadFailed()
    {
        _isLoadded = false;
        _timeWaitForReload = Math.Min(_timeWaitForReload * 2, MaxWaitForReload);
        new Sequence().AppendInterval(_timeWaitForReload).AppendCallback(() => _loader?.Invoke());
    }
}
