using Engine;

namespace Game;

/// <summary>A tappable button of the level's dialogs and panels.</summary>
public sealed class LevelButton : Behaviour, ITapHandler
{
    public Action? onClick;
    /// <summary>Off: taps are ignored (a choice under way).</summary>
    public bool interactable = true;

    public void OnTap(PointerEvent e) => Click();

    public void Click()
    {
        if (!interactable || !Enabled || !GameObject.ActiveInHierarchy) return;
        onClick?.Invoke();
    }
}

/// <summary>Swallows taps so that nothing under a dimming panel receives them.</summary>
public sealed class TapBlocker : Behaviour, ITapHandler
{
    public void OnTap(PointerEvent e) { }
}

/// <summary>Where a dialog box rests when shown with offset 0 (world y).</summary>
public sealed class DialogBox : Behaviour
{
    public float restY;
    public bool restSet;
}
