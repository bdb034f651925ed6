namespace Engine;

/// <summary>
/// Calls its listeners when a press that began on it is released on it (no drag in between). Its target graphic
/// (the Image on the same object unless set) is tinted while pressed and while not interactable.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, ITapHandler
{
    public static readonly Color DefaultPressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public static readonly Color DefaultDisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    bool interactable = true;
    bool pressed;
    Graphic? targetGraphic;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) pressed = false;
            ApplyTint();
        }
    }

    public Color PressedTint { get; set; } = DefaultPressedTint;
    public Color DisabledTint { get; set; } = DefaultDisabledTint;

    public Graphic? TargetGraphic
    {
        get => targetGraphic.IsAlive() ? targetGraphic : targetGraphic = GameObject.GetComponent<Graphic>();
        set
        {
            if (targetGraphic.IsAlive()) targetGraphic.Tint = Color.White;
            targetGraphic = value;
            ApplyTint();
        }
    }

    public bool IsPressed => pressed;

    /// <summary>Clicks it as a tap would (when interactable and active).</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        OnClicked();
        OnClick.Invoke();
    }

    /// <summary>Runs before the listeners.</summary>
    protected virtual void OnClicked() { }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!interactable) return;
        pressed = true;
        ApplyTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        pressed = false;
        ApplyTint();
    }

    void ITapHandler.OnTap(PointerEvent e) => Click();

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        pressed = false;
        ApplyTint();
    }

    void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = !interactable ? DisabledTint : pressed ? PressedTint : Color.White;
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (Button)template;
        interactable = t.interactable;
        PressedTint = t.PressedTint;
        DisabledTint = t.DisabledTint;
        targetGraphic = map.Remap(t.targetGraphic);
    }
}

/// <summary>An on/off switch: a tap flips it; Graphic (a check mark) shows while it is on.</summary>
public sealed class Toggle : Button
{
    bool isOn;
    Graphic? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; Show(); }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    void Show()
    {
        if (graphic.IsAlive()) graphic.Enabled = isOn;
    }

    protected override void OnClicked() => IsOn = !isOn;

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        base.OnCloned(template, map);
        var t = (Toggle)template;
        isOn = t.isOn;
        graphic = map.Remap(t.graphic);
    }
}
