/*
 * Turns a template's JSON into scene objects in two stages. The bundle reader deserializes a
 * TemplateLayout, runs Check over the whole widget tree, then uses PictureNames to confirm that
 * the bundle holds the pictures named. Later TemplateBuilder.Build walks the same tree and returns
 * a BuiltTemplate, through which the game finds widgets and buttons. Build repeats none of the
 * checks and falls back to defaults for missing values, so a layout must pass Check first.
 * Building only reads the layout, so one layout can serve many placements.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Game.Foundation.Ui;

namespace Game.Foundation.Downloads;

/// <summary>
/// One template of an offer bundle as data: a root (a dialog with its box, a cell, or a button) and its widgets,
/// each with a name the game looks up. Button actions come from a fixed list; a layout cannot name code.
/// </summary>
public sealed class TemplateLayout
{
    /// <summary>
    /// Counted over the whole tree, nested widgets included.
    /// </summary>
    public const int MaxWidgets = 200;
    /// <summary>
    /// The root's own list is level 1, so a list at level 7 is refused, even an empty one.
    /// </summary>
    public const int MaxDepth = 6;
    public const int MaxText = 200;
    /// <summary>
    /// Bounds the absolute value of each coordinate or side, so negative numbers pass.
    /// </summary>
    public const float MaxExtent = 4000f;
    /// <summary>
    /// The empty action is what the builder also records for a button that names none.
    /// </summary>
    public static readonly string[] Actions = { "", "get", "close" };
    public static readonly string[] Kinds = { "dialog", "cell", "button" };
    public static readonly string[] Faces = { "green", "blue", "orange", "red", "grey" };

    /// <summary>
    /// The reader matches names case-sensitively, so these lower-case property names are the JSON
    /// format; renaming one breaks existing bundles.
    /// </summary>
    public string kind { get; set; } = "";
    public float[]? size { get; set; }
    /// <summary>For a button root: its face and caption.</summary>
    public string? face { get; set; }
    public string? caption { get; set; }
    public float captionSize { get; set; }
    public Widget[]? items { get; set; }

    public sealed class Widget
    {
        public string type { get; set; } = "";
        public string name { get; set; } = "";
        public float[]? pos { get; set; }
        public float[]? size { get; set; }
        public string? image { get; set; }
        public string? text { get; set; }
        public float fontSize { get; set; }
        public string? color { get; set; }
        public string? align { get; set; }
        public string? face { get; set; }
        public string? caption { get; set; }
        public float captionSize { get; set; }
        public string? action { get; set; }
        public bool hidden { get; set; }
        public Widget[]? items { get; set; }

        /// <summary>
        /// A missing position means the parent's origin; Check has already refused arrays of
        /// another length.
        /// </summary>
        [JsonIgnore] public Vector2 Position => pos is { Length: 2 } p ? new Vector2(p[0], p[1]) : Vector2.Zero;
        /// <summary>
        /// Null lets the builder choose by type: 200 x 200 for a sliced picture, 240 x 90 for a
        /// button, and no scaling for a plain picture.
        /// </summary>
        [JsonIgnore] public Vector2? Size => size is { Length: 2 } s ? new Vector2(s[0], s[1]) : null;
    }

    /// <summary>
    /// Used for dialog and button roots; a cell is built without it.
    /// </summary>
    [JsonIgnore] public Vector2 RootSize => size is { Length: 2 } s ? new Vector2(s[0], s[1]) : new Vector2(400, 400);

    /// <summary>Throws <see cref="InvalidDataException"/> for a layout outside the format.</summary>
    public void Check(string template)
    {
        // A layout that leaves out its kind still has the empty string and is refused here.
        if (Array.IndexOf(Kinds, kind) < 0) throw new InvalidDataException($"{template}: kind \"{kind}\"");
        CheckVector(template, "size", size);
        if (face != null && Array.IndexOf(Faces, face) < 0) throw new InvalidDataException($"{template}: face \"{face}\"");
        if ((caption?.Length ?? 0) > MaxText) throw new InvalidDataException($"{template}: caption too long");
        // Passed by reference through the recursion, so sibling branches share one budget.
        int count = 0;
        CheckItems(template, items, 1, ref count);
    }

    static void CheckItems(string template, Widget[]? list, int depth, ref int count)
    {
        if (list == null) return;
        if (depth > MaxDepth) throw new InvalidDataException($"{template}: nested deeper than {MaxDepth}");
        foreach (var w in list)
        {
            // Counts before comparing: the 200th widget passes and the 201st throws.
            if (++count > MaxWidgets) throw new InvalidDataException($"{template}: more than {MaxWidgets} widgets");
            if (w.type is not ("picture" or "sliced" or "label" or "button" or "node"))
                throw new InvalidDataException($"{template}: widget type \"{w.type}\"");
            if (w.name.Length > 40) throw new InvalidDataException($"{template}: widget name too long");
            CheckVector(template, w.name + ".pos", w.pos);
            CheckVector(template, w.name + ".size", w.size);
            if ((w.text?.Length ?? 0) > MaxText || (w.caption?.Length ?? 0) > MaxText)
                throw new InvalidDataException($"{template}: text of {w.name} too long");
            if (w.action != null && Array.IndexOf(Actions, w.action) < 0)
                throw new InvalidDataException($"{template}: action \"{w.action}\"");
            if (w.face != null && Array.IndexOf(Faces, w.face) < 0) throw new InvalidDataException($"{template}: face \"{w.face}\"");
            // The builder reads the image of these two types without a null check and relies on
            // this.
            if (w.type is "picture" or "sliced" && string.IsNullOrEmpty(w.image))
                throw new InvalidDataException($"{template}: {w.name} shows no picture");
            if (w.type == "sliced" && w.image?.StartsWith("ui:", StringComparison.Ordinal) != true)
                throw new InvalidDataException($"{template}: {w.name} slices a picture that is not built in");
            if (w.color != null && !TryColor(w.color, out _)) throw new InvalidDataException($"{template}: colour \"{w.color}\"");
            // The part after "ui:" is appended to a resource path, so it is held to a plain name:
            // "ui:dialog_box" passes, while "ui:" alone or a name with a slash or dot does not.
            if (w.image != null && w.image.StartsWith("ui:", StringComparison.Ordinal) && !IsBuiltInName(w.image[3..]))
                throw new InvalidDataException($"{template}: built-in picture \"{w.image}\"");
            CheckItems(template, w.items, depth + 1, ref count);
        }
    }

    static bool IsBuiltInName(string name) => name.Length is > 0 and <= 40 && name.All(c => c is >= 'a' and <= 'z' or '_');

    static void CheckVector(string template, string what, float[]? v)
    {
        if (v == null) return;
        // The finite test is needed beside the range test, because NaN compares false with any
        // bound and would slip through.
        if (v.Length != 2 || v.Any(x => !float.IsFinite(x) || MathF.Abs(x) > MaxExtent))
            throw new InvalidDataException($"{template}: {what} is not two numbers within {MaxExtent}");
    }

    /// <summary>The bundle pictures the layout shows (built-in ones excluded).</summary>
    public IEnumerable<string> PictureNames()
    {
        // Walks with its own stack, so names come in no useful order, and one used by several
        // widgets is returned several times.
        var stack = new Stack<Widget>(items ?? []);
        while (stack.Count > 0)
        {
            var w = stack.Pop();
            if (w.image != null && !w.image.StartsWith("ui:", StringComparison.Ordinal)) yield return w.image;
            foreach (var c in w.items ?? []) stack.Push(c);
        }
    }

    /// <summary>
    /// Takes RRGGBB or RRGGBBAA in hex, with or without a leading #. "#FF8000" gives 1, about 0.5,
    /// 0 and alpha 1; on failure the colour is white and the result false.
    /// </summary>
    public static bool TryColor(string text, out Color color)
    {
        color = Color.White;
        var t = text.TrimStart('#');
        if (t.Length is not (6 or 8) || !t.All(Uri.IsHexDigit)) return false;
        float C(int i) => Convert.ToInt32(t.Substring(i, 2), 16) / 255f;
        color = new Color(C(0), C(2), C(4), t.Length == 8 ? C(6) : 1f);
        return true;
    }
}

/// <summary>A template made into objects: its root, the widgets by name, the buttons with their actions.</summary>
public sealed class BuiltTemplate
{
    public GameObject Root = null!;
    /// <summary>For a dialog: the dimming panel (the root) and its box.</summary>
    public PanelDialog? Dialog;
    /// <summary>
    /// Set only for a button root, which is not listed in Buttons.
    /// </summary>
    public MenuButton? RootButton;
    /// <summary>
    /// Unnamed widgets are left out, and of several with one name the first built is kept.
    /// </summary>
    public readonly Dictionary<string, GameObject> Widgets = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds unnamed buttons too, each parent before its children.
    /// </summary>
    public readonly List<(MenuButton Button, string Action)> Buttons = new();

    public T? Get<T>(string name) where T : Component => Widgets.TryGetValue(name, out var go) ? go.GetComponent<T>() : null;

    public GameObject? Find(string name) => Widgets.GetValueOrDefault(name);
}

/// <summary>Makes the objects of a template; pictures come from the bundle's folder on disk or the built-in UI.</summary>
public static class TemplateBuilder
{
    public static BuiltTemplate Build(TemplateLayout layout, string name, Transform parent, float z, Func<string, Sprite?> picture)
    {
        var built = new BuiltTemplate();
        Transform content;
        switch (layout.kind)
        {
            case "dialog":
                var d = PanelDialog.Create<PanelDialog>(name, parent, layout.RootSize, z);
                built.Dialog = d;
                built.Root = d.model!;
                // Widgets go under the box, not under the dimming panel that is the root.
                content = d.dialog!.Transform;
                break;
            case "button":
                var b = UiKit.Button(name, parent, "button_" + (layout.face ?? "orange"), Vector2.Zero, layout.RootSize, layout.caption ?? "",
                    layout.captionSize > 0 ? layout.captionSize : 30);
                // The button is created without a depth, so z is set afterwards, leaving x and y
                // as they were.
                b.Transform.LocalPosition = b.Transform.LocalPosition with { Z = z };
                built.Root = b.GameObject;
                built.RootButton = b;
                content = b.Transform;
                break;
            // After Check only "cell" comes here: a bare node with no size, face or caption of its
            // own.
            default:
                built.Root = UiKit.Node(name, parent, Vector2.Zero, z);
                content = built.Root.Transform;
                break;
        }
        foreach (var w in layout.items ?? []) Add(w, content, built, picture, 0);
        return built;
    }

    static void Add(TemplateLayout.Widget w, Transform parent, BuiltTemplate built, Func<string, Sprite?> picture, int index)
    {
        GameObject go;
        // Null means no colour was given: a picture's tint is then left alone and a label uses the
        // dark text colour.
        var color = w.color != null && TemplateLayout.TryColor(w.color, out var c) ? c : (Color?)null;
        switch (w.type)
        {
            case "picture":
            {
                go = UiKit.Node(w.name, parent, w.Position, -0.05f);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.Sprite = Picture(w.image!, picture);
                // Scales each axis by wanted size over sprite size, so proportions may change: a
                // 600 x 400 sprite asked to be 300 x 100 gets 0.5 and 0.25. A sprite that did not
                // load has no size to divide by.
                if (w.Size is { } s && sr.Sprite != null) go.Transform.LocalScale = new Vector3(s.X / sr.Sprite.Size.X, s.Y / sr.Sprite.Size.Y, 1f);
                if (color is { } tint) sr.Color = tint;
                break;
            }
            case "sliced":
                // Check admits only "ui:" images here, so the dialog box picture stands in only
                // for an unchecked layout.
                go = UiKit.Sliced(w.name, parent, BuiltInPath(w.image!) ?? "Textures/UI/dialog_box", w.Position, w.Size ?? new Vector2(200, 200),
                    40, 40, 40, 40, -0.02f);
                break;
            case "label":
                // Check does not test the alignment; any value but "left" or "right" is centred.
                go = UiKit.Label(w.name, parent, w.text ?? "", w.Position, w.fontSize > 0 ? w.fontSize : 30, color ?? UiKit.TextDark,
                    w.align switch { "left" => TextAlign.Left, "right" => TextAlign.Right, _ => TextAlign.Center }).GameObject;
                break;
            case "button":
            {
                var b = UiKit.Button(w.name, parent, "button_" + (w.face ?? "green"), w.Position, w.Size ?? new Vector2(240, 90), w.caption ?? "",
                    w.captionSize > 0 ? w.captionSize : 36);
                built.Buttons.Add((b, w.action ?? ""));
                go = b.GameObject;
                break;
            }
            default:
                go = UiKit.Node(w.name, parent, w.Position, -0.05f);
                break;
        }
        // TryAdd keeps the earlier widget on a repeated name instead of throwing; a parent is
        // entered before its children.
        if (w.name.Length > 0) built.Widgets.TryAdd(w.name, go);
        foreach (var child in w.items ?? []) Add(child, go.Transform, built, picture, index + 1);
        // Hidden widgets are built in full and stay in Widgets, so the game can find and show them
        // later.
        if (w.hidden) go.SetActive(false);
    }

    /// <summary>
    /// "ui:dialog_box" becomes "Textures/UI/dialog_box"; null marks a picture from the bundle,
    /// which the caller's function must supply.
    /// </summary>
    static string? BuiltInPath(string image) => image.StartsWith("ui:", StringComparison.Ordinal) ? "Textures/UI/" + image[3..] : null;

    static Sprite? Picture(string image, Func<string, Sprite?> picture) =>
        BuiltInPath(image) is { } path ? Assets.LoadSprite(path, 1f) : picture(image);
}
