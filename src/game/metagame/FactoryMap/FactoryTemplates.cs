using System.Numerics;
using Engine;
using Game.Metagame.Lucky;

namespace Game.Metagame.FactoryMap;

/// <summary>
/// The twelve authored factory cells: each factory's picture, its first level, its level buttons and its lucky
/// button along the road drawn on the picture, the marker, the factory mark, the candy pile and the smoke.
/// Positions are in picture units from the picture's centre, y up (the pictures are 720 x 800).
/// </summary>
public static class FactoryTemplates
{
    public const int Count = 12;
    public static readonly Vector2 PictureSize = new(720f, 800f);
    public const float ButtonSize = 56f;
    public const float LuckySize = 64f;

    /// <summary>The level before each factory's first one: the main menu's area bands.</summary>
    public static readonly int[] startLevel = { 0, 4, 9, 20, 29, 50, 70, 90, 110, 130, 150, 170 };

    /// <summary>Level buttons per factory: 190 in all.</summary>
    public static readonly int[] buttonCount = { 4, 5, 11, 9, 21, 20, 20, 20, 20, 20, 20, 20 };

    /// <summary>How many level buttons come before the lucky button; −1 for none (the first factory has none).</summary>
    public static int LuckyAfter(int factory) => factory == 0 ? -1 : (buttonCount[factory] + 1) / 2;

    public static string PrefabName(int factory) => "Factory" + (factory + 1);

    public static string[] PrefabNames => Enumerable.Range(0, Count).Select(PrefabName).ToArray();

    /// <summary>The road the buttons sit on, for t in [0, 1]; both ends lie at the same height so that
    /// neighbouring factories join (tools/contentgen/factory.py draws the same curve).</summary>
    public static Vector2 Road(float t) => new(-330f + 660f * t, -150f + 140f * MathF.Sin(3f * MathF.PI * t));

    /// <summary>n points spread evenly along the road, with half a step free at both ends.</summary>
    public static Vector2[] RoadSlots(int n)
    {
        const int samples = 600;
        var lengths = new float[samples + 1];
        for (int i = 1; i <= samples; i++)
            lengths[i] = lengths[i - 1] + Vector2.Distance(Road((i - 1) / (float)samples), Road(i / (float)samples));
        float total = lengths[samples];
        var slots = new Vector2[n];
        int j = 0;
        for (int k = 0; k < n; k++)
        {
            float want = total * (k + 0.5f) / n;
            while (j < samples && lengths[j + 1] < want) j++;
            float seg = lengths[j + 1] - lengths[j];
            float f = seg > 0f ? (want - lengths[j]) / seg : 0f;
            slots[k] = Road((j + f) / samples);
        }
        return slots;
    }

    /// <summary>How much a factory's buttons shrink so that no two of their faces overlap where the road is too short
    /// for the authored size (1 when they fit); slot lucky holds the lucky button.</summary>
    public static float ButtonScale(Vector2[] at, int lucky)
    {
        // A little room between two faces, so that they read as separate buttons.
        const float room = 0.95f;
        float k = 1f;
        for (int a = 0; a < at.Length; a++)
            for (int b = a + 1; b < at.Length; b++)
            {
                var d = Vector2.Abs(at[a] - at[b]);
                float need = ((a == lucky ? LuckySize : ButtonSize) + (b == lucky ? LuckySize : ButtonSize)) / 2f;
                k = MathF.Min(k, MathF.Max(d.X, d.Y) * room / need);
            }
        return k;
    }

    /// <summary>Builds every template, inactive, under parent; by name.</summary>
    public static Dictionary<string, GameObject> Build(Transform parent)
    {
        var all = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        for (int i = 0; i < Count; i++) all[PrefabName(i)] = BuildFactory(i, parent);
        return all;
    }

    static RectTransform Node(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    static Image Picture(string name, Transform parent, string path, Vector2 position, Vector2 size)
    {
        var rt = Node(name, parent, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.SpritePath = path;
        image.RaycastTarget = false;
        return image;
    }

    public static GameObject BuildFactory(int index, Transform parent)
    {
        var root = Node(PrefabName(index), parent, Vector2.Zero, PictureSize);
        root.GameObject.SetActive(false);
        var go = root.GameObject;
        var picture = go.AddComponent<Image>();
        picture.SpritePath = $"Textures/Factory/factory_{index + 1}";
        picture.RaycastTarget = false;
        go.AddComponent<LayoutElement>();
        var callback = go.AddComponent<ScrollFactoryCallback>();
        callback.element = go.GetComponent<LayoutElement>();
        var factory = go.AddComponent<FactoryScript>();
        factory.startLevel = startLevel[index];

        var smoke = Picture("spineFactory", root.Transform, "Textures/Factory/smoke", new Vector2(160f, 372f), new Vector2(96f, 96f));
        smoke.GameObject.AddComponent<SpineFactoryScript>();
        factory.spineFactory = smoke.GameObject;

        var candies = Node("CandyContainer", root.Transform, Vector2.Zero, Vector2.Zero);
        Vector2[] pile = { new(-120, 40), new(-80, 34), new(80, 36), new(120, 42), new(-100, 62), new(100, 64) };
        for (int k = 0; k < pile.Length; k++)
        {
            var candy = Picture("candy" + k, candies.Transform, $"Textures/Candy/candy_{(index + k) % 12 + 1}", pile[k], new Vector2(46f, 46f));
            candy.GameObject.AddComponent<FloatCandyScript>();
        }
        candies.GameObject.SetActive(false);
        factory.CandyContainer = candies;

        // Low enough on the picture to pass under neither the offer's gift button nor the harvest button.
        factory.factoryMark = Picture("factoryMark", root.Transform, "Textures/Factory/factory_mark", new Vector2(-285f, 250f), new Vector2(72f, 72f));

        var container = Node("container", root.Transform, Vector2.Zero, Vector2.Zero);
        factory.container = container;
        int lucky = LuckyAfter(index);
        int slots = buttonCount[index] + (lucky >= 0 ? 1 : 0);
        var at = RoadSlots(slots);
        float scale = ButtonScale(at, lucky);
        int level = 0;
        for (int s = 0; s < slots; s++)
        {
            if (lucky >= 0 && s == lucky) LuckyButton(container.Transform, at[s], scale);
            else LevelButton(container.Transform, at[s], ++level, scale);
        }
        factory.marker = Marker(container.Transform);
        return go;
    }

    /// <summary>A level button: its face, number, lock and tap.</summary>
    /// <summary>A level button: its face, number, lock and tap; drawn k times the authored size.</summary>
    public static void LevelButton(Transform parent, Vector2 at, int number, float k = 1f)
    {
        float size = ButtonSize * k;
        var face = Picture("level" + number, parent, "Textures/Factory/level_button", at, new Vector2(size, size));
        var go = face.GameObject;
        go.Transform.LocalPosition = go.Transform.LocalPosition with { Z = -1f };
        go.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        go.AddComponent<Button>();
        var script = go.AddComponent<LevelButtonScript>();
        var label = Node("text", go.Transform, new Vector2(0f, 1f * k), new Vector2(size, size)).GameObject.AddComponent<Text>();
        label.FontPath = "Fonts/DejaVuSans-Bold";
        label.FontSize = 24f * k;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(0.55f, 0.08f, 0.3f);
        script.text = label;
        script.imgLock = Picture("lock", go.Transform, "Textures/Factory/lock", Vector2.Zero, new Vector2(36f, 36f) * k).GameObject;
    }

    static void LuckyButton(Transform parent, Vector2 at, float k)
    {
        var face = Picture("luckyButton", parent, "Textures/Factory/lucky_button", at, new Vector2(LuckySize, LuckySize) * k);
        var script = face.GameObject.AddComponent<LuckyButtonScript>();
        script.picture = face;
        var stick = Picture("stick", face.Transform, "Textures/Factory/stick", new Vector2(22f, -22f) * k, new Vector2(30f, 30f) * k);
        stick.GameObject.SetActive(false);
        script.imgStick = stick.GameObject;
    }

    static Image Marker(Transform parent)
    {
        var marker = Picture("marker", parent, "Textures/Factory/marker", Vector2.Zero, new Vector2(58f, 72f));
        // Stands above the button it is put on.
        marker.RectTransform.Pivot = new Vector2(0.5f, -0.15f);
        var script = marker.GameObject.AddComponent<MarkerScript>();
        script.avatar = Picture("avatar", marker.Transform, MarkerScript.DefaultAvatar, new Vector2(0f, 8f), new Vector2(40f, 40f));
        marker.GameObject.SetActive(false);
        return marker;
    }
}
