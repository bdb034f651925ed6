namespace Engine;

public enum InputContentType { Standard, IntegerNumber }

/// <summary>Typed text from the host's keyboard, for the focused input field of the frame it was typed in.</summary>
public static class TextInput
{
    static readonly List<(int frame, char ch)> typed = new();
    static int submitFrame = -1, backspaceFrame = -1, backspaces;

    /// <summary>Characters typed (the host calls this while polling input).</summary>
    public static void Type(string text)
    {
        foreach (var ch in text)
            if (!char.IsControl(ch)) typed.Add((Time.FrameCount, ch));
    }

    public static void Backspace()
    {
        if (backspaceFrame != Time.FrameCount) backspaces = 0;
        backspaceFrame = Time.FrameCount;
        backspaces++;
    }

    /// <summary>Enter: the focused field ends its edit.</summary>
    public static void Submit() => submitFrame = Time.FrameCount;

    internal static string TakeTyped()
    {
        var s = new string(typed.Where(t => t.frame == Time.FrameCount).Select(t => t.ch).ToArray());
        typed.Clear();
        return s;
    }

    internal static int TakeBackspaces()
    {
        int n = backspaceFrame == Time.FrameCount ? backspaces : 0;
        backspaces = 0;
        return n;
    }

    internal static bool TakeSubmit()
    {
        bool s = submitFrame == Time.FrameCount;
        submitFrame = -1;
        return s;
    }

    internal static void Reset()
    {
        typed.Clear();
        submitFrame = backspaceFrame = -1;
        backspaces = 0;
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
        var typed = TextInput.TakeTyped();
        int back = TextInput.TakeBackspaces();
        var v = value;
        if (back > 0) v = v[..Math.Max(0, v.Length - back)];
        if (typed.Length > 0) v += typed;
        if (v != value) Value = v;
        if (TextInput.TakeSubmit()) DeactivateInputField();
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
