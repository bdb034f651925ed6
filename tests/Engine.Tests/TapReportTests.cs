using System.Numerics;

namespace Engine.Tests;

/// <summary>The input reports the object each tap is delivered to, before its handlers run.</summary>
public sealed class TapReportTests : EngineTest
{
    readonly List<string> reported = new();

    public TapReportTests() => MakeCamera(4f);

    void OnTapped(GameObject go) => reported.Add(go.Name + (go.ActiveSelf ? "" : " (after its handler)"));

    sealed class Vanishing : Behaviour, ITapHandler
    {
        public void OnTap(PointerEvent e) => GameObject.SetActive(false);
    }

    [Fact]
    public void A_tap_reports_the_handler_object_it_reaches_before_its_handler_runs_and_a_tap_on_nothing_reports_nothing()
    {
        // The handler sits on the parent; the collider that takes the press is its child's.
        var parent = new GameObject("button");
        parent.AddComponent<Vanishing>();
        var face = new GameObject("face", parent.Transform);
        face.AddComponent<CircleCollider2D>().Radius = 0.5f;
        Vector2 Screen(float x, float y) { var s = Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0)); return new Vector2(s.X, s.Y); }

        Input.Tapped += OnTapped;
        try
        {
            Host.Tap(Screen(3, 3));
            Assert.Empty(reported);

            Host.Tap(Screen(0.2f, 0));
            Assert.Equal(new[] { "button" }, reported);
            Assert.False(parent.ActiveSelf);
        }
        finally
        {
            Input.Tapped -= OnTapped;
        }
    }
}
