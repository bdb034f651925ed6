namespace Engine;

public enum InputContentType { Standard, IntegerNumber }

/// <summary>Keys typed on the host's keyboard, waiting for the focused input field's next update.</summary>
public static class TextInput
{
    const int Limit = 256;
    static readonly List<char> pending = new();
    static bool submit;

    /// <summary>Characters typed (the host calls this while polling input); control characters are dropped.</summary>
    public static void Type(string text)
    {
        foreach (var ch in text)
            if (!char.IsControl(ch) && pending.Count < Limit) pending.Add(ch);
    }

    public static void Backspace()
    {
        if (pending.Count < Limit) pending.Add('\b');
    }

    /// <summary>Enter: the focused field ends its edit.</summary>
    public static void Submit() => submit = true;

    /// <summary>Applies what was typed to a value and forgets it.</summary>
    internal static string Apply(string value, out bool submitted)
    {
        var sb = new System.Text.StringBuilder(value);
        foreach (var ch in pending)
        {
            if (ch == '\b') { if (sb.Length > 0) sb.Length--; }
            else sb.Append(ch);
        }
        pending.Clear();
        submitted = submit;
        submit = false;
        return sb.ToString();
    }

    internal static void Reset()
    {
        pending.Clear();
        submit = false;
    }
}

/// <summary>
/// A one-line text box: a tap focuses it, typing edits it, Enter or a press elsewhere ends the edit. It shows its
/// text in TextComponent and Placeholder while empty.
/// </summary>
public sealed class InputField : Behaviour, ITapHandler
{
    string value = "";
    bool focused;
    int focusFrame = -1;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public InputContentType ContentType { get; set; }
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsFocused => focused;

    public string Value
    {
        get => value;
        set => SetValue(value ?? "", notify: true);
    }

    public void SetValueWithoutNotify(string v) => SetValue(v ?? "", notify: false);

    void SetValue(string v, bool notify)
    {
        v = Filter(v);
        if (value == v) return;
        value = v;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    string Filter(string v)
    {
        if (ContentType == InputContentType.IntegerNumber)
            v = new string(v.Where((ch, i) => char.IsAsciiDigit(ch) || (ch == '-' && i == 0)).ToArray());
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
        return v;
    }

    public void ActivateInputField()
    {
        if (!Interactable) return;
        focused = true;
        focusFrame = Time.FrameCount;
        // Keys pressed before the field had focus are not for it.
        TextInput.Reset();
        Show();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        Show();
        OnEndEdit.Invoke(value);
    }

    void ITapHandler.OnTap(PointerEvent e) => ActivateInputField();

    protected internal override void Update()
    {
        if (!focused) return;
        var v = TextInput.Apply(value, out bool submitted);
        if (v != value) Value = v;
        if (submitted) DeactivateInputField();
        else if (Input.PointerDown && focusFrame != Time.FrameCount)
        {
            var hit = Input.HitTest(Input.PointerPosition);
            if (hit == null || !hit.Transform.IsChildOf(Transform)) DeactivateInputField();
        }
    }

    protected internal override void OnDisable()
    {
        if (focused) DeactivateInputField();
    }

    void Show()
    {
        if (TextComponent.IsAlive()) TextComponent.Value = focused ? value + "|" : value;
        if (Placeholder.IsAlive()) Placeholder.Enabled = value.Length == 0 && !focused;
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (InputField)template;
        value = t.value;
        TextComponent = map.Remap(t.TextComponent);
        Placeholder = map.Remap(t.Placeholder);
        ContentType = t.ContentType;
        CharacterLimit = t.CharacterLimit;
        Interactable = t.Interactable;
    }
}
