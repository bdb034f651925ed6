using Engine;

namespace Game.LevelPlay.Skins;

/// <summary>Keeps at most one of its toggles on: one switched on switches the others off.</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = [];
    bool busy;

    public IReadOnlyList<Toggle> Toggles => toggles;

    public void Add(Toggle t)
    {
        toggles.Add(t);
        t.OnValueChanged.AddListener(on => Changed(t, on));
    }

    void Changed(Toggle t, bool on)
    {
        if (busy) return;
        busy = true;
        // A tap on the toggle that is on keeps it on: the group always shows a choice.
        if (!on && !toggles.Any(o => o.IsOn)) t.SetIsOnWithoutNotify(true);
        if (on) foreach (var o in toggles) if (o != t) o.IsOn = false;
        busy = false;
    }

    /// <summary>Every toggle off (with change notices), then the one at the index on.</summary>
    public void Choose(int index)
    {
        busy = true;
        foreach (var t in toggles) t.IsOn = false;
        busy = false;
        if (index >= 0 && index < toggles.Count) toggles[index].IsOn = true;
    }
}
