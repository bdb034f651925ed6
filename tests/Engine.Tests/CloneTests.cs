/*
 * Checks what GameObject.Instantiate copies, redirects and leaves out. MakeTemplate builds a card
 * with a child, and CardPart holds one field for each case: references inside and outside the
 * tree, plain data, a delegate, non-serialized fields and a private field. Each test clones that
 * card and compares the clone with the template or with known numbers.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class CloneTests : EngineTest
{
    [Serializable]
    public sealed class CardValue
    {
        public int Suit = -99;
        public int Rank = -99;
    }

    public sealed class CardPart : Behaviour
    {
        public Transform? Corner;
        public Transform[] Overlaps = Array.Empty<Transform>();
        public List<CardPart> Under = new();
        public GameObject? Outside;
        public CardValue My = new();
        public AnimationCurve Curve = AnimationCurve.Linear(0, 0, 1, 1);
        public int Hp;
        public Action? Callback;
        [NonSerialized] public int Scratch;
        int secret;
        /// <summary>
        /// Records what Corner held when Awake ran. The template's Awake runs inside AddComponent,
        /// before Corner is set, so a value here on a clone shows that its references were in place
        /// before it woke.
        /// </summary>
        public Transform? CornerSeenInAwake;
        [NonSerialized] public int AwakeCount;

        public int Secret { get => secret; set => secret = value; }

        protected override void Awake()
        {
            AwakeCount++;
            CornerSeenInAwake = Corner;
        }

        /// <summary>
        /// Computes the value from the template's private field, so 10 on the template gives 11 on
        /// the clone; a plain copy would give 10.
        /// </summary>
        protected override void OnCloned(Component template, CloneMap map) => secret = ((CardPart)template).secret + 1;
    }

    GameObject MakeTemplate(GameObject outside)
    {
        var root = new GameObject("card");
        root.Transform.Position = new Vector3(1, 2, 3);
        var corner = new GameObject("corner", root.Transform);
        corner.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        var part = root.AddComponent<CardPart>();
        part.Corner = corner.Transform;
        // Mixes one reference inside the tree with one outside it, so a single array tests both
        // rules.
        part.Overlaps = new[] { corner.Transform, outside.Transform };
        // The list refers to its own component, which must become the clone's component and not
        // the template's.
        part.Under.Add(part);
        part.Outside = outside;
        part.My.Suit = 2;
        part.Hp = 4;
        part.Callback = () => { };
        part.Scratch = 9;
        part.Secret = 10;
        root.AddComponent<SpriteRenderer>().SortingOrder = 3;
        root.AddComponent<CircleCollider2D>().Radius = 0.7f;
        return root;
    }

    [Fact]
    public void ReferencesInsideTheTreePointAtTheClonesAndOutsideOnesStay()
    {
        var outside = new GameObject("outside");
        var template = MakeTemplate(outside);
        var parent = new GameObject("board");
        var clone = GameObject.Instantiate(template, parent.Transform, new Vector3(7, 0, -1), Quaternion.Identity);
        var part = clone.GetComponent<CardPart>()!;
        var src = template.GetComponent<CardPart>()!;

        Assert.NotSame(template, clone);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        // The position passed in replaces the template's (1, 2, 3).
        Assert.Equal(new Vector3(7, 0, -1), clone.Transform.Position);
        var cloneCorner = clone.Transform.GetChild(0);
        Assert.Same(cloneCorner, part.Corner);
        Assert.Same(cloneCorner, part.CornerSeenInAwake);
        Assert.Equal(new[] { cloneCorner, outside.Transform }, part.Overlaps);
        Assert.NotSame(src.Overlaps, part.Overlaps);
        Assert.Same(part, Assert.Single(part.Under));
        Assert.Same(outside, part.Outside);
        // The template's own count is already 1, so a copied counter would end at 2 here.
        Assert.Equal(1, part.AwakeCount);
        Assert.Equal(4, part.Hp);
        // Delegates and [NonSerialized] fields are not carried over: Callback is null, and Scratch
        // is 0 although the template holds 9.
        Assert.Null(part.Callback);
        Assert.Equal(0, part.Scratch);
        Assert.Equal(11, part.Secret);
        Assert.Equal(3, clone.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(0.7f, clone.GetComponent<CircleCollider2D>()!.Radius);
    }

    [Fact]
    public void PlainDataIsCopiedNotShared()
    {
        var template = MakeTemplate(new GameObject("o"));
        // Passing a component clones its whole object and returns the matching component on the
        // clone.
        var part = GameObject.Instantiate(template.GetComponent<CardPart>()!);
        part.My.Suit = 0;
        Assert.Equal(2, template.GetComponent<CardPart>()!.My.Suit);
        Assert.NotSame(template.GetComponent<CardPart>()!.Curve, part.Curve);
        Assert.Equal(0.5f, part.Curve.Evaluate(0.5f), 3);
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCloneThatWakesWhenShown()
    {
        var template = MakeTemplate(new GameObject("o"));
        // MakeTemplate has already woken the template, so this tests that the clone's Awake waits
        // for its own activation.
        template.SetActive(false);
        var clone = GameObject.Instantiate(template);
        var part = clone.GetComponent<CardPart>()!;
        Assert.False(clone.ActiveSelf);
        Assert.Equal(0, part.AwakeCount);
        clone.SetActive(true);
        Assert.Equal(1, part.AwakeCount);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
    }

    [Fact]
    public void CloningUnderAParentKeepsTheLocalPose()
    {
        var template = MakeTemplate(new GameObject("o"));
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var clone = GameObject.Instantiate(template, parent.Transform);
        // The template's (1, 2, 3) is kept as a local position, and the parent at x = 10 moves it
        // to 11 in the world.
        Assert.Equal(new Vector3(11, 2, 3), clone.Transform.Position);
        Host.RunFrames(1);
        // The circles lie 10 units apart and each collider has radius 0.7, so no collider can be
        // counted by both queries.
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(1, 2), 0.1f).Length + Physics2D.OverlapCircleAll(new Vector2(11, 2), 0.1f).Length);
    }
}
