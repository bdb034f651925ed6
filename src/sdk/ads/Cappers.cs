using QV.Internal;

namespace QV;

/// <summary>Capped for a fixed time after each Cap, and while locked.</summary>
public sealed class Capper : ICapper
{
    readonly float _interval;
    bool _capped;
    bool _locked;

    public Capper(float interval) => _interval = interval;

    public float Interval => _interval;

    public bool IsCapped => _capped || _locked;

    public void Cap()
    {
        _capped = true;
        // Each cap has its own timer; the earliest one still running ends the cap.
        var ms = SdkTime.ToMilliseconds(_interval);
        Utils.NoAwait(async () =>
        {
            await SdkTime.Delay(ms);
            _capped = false;
        });
    }

    public void Lock() => _locked = true;

    public void Unlock() => _locked = false;
}

/// <summary>Capped only while locked; Cap unlocks.</summary>
public sealed class LockCapper : ICapper
{
    bool _locked;

    public bool IsCapped => _locked;

    public void Cap() => _locked = false;

    public void Lock() => _locked = true;

    public void Unlock() => _locked = false;
}
