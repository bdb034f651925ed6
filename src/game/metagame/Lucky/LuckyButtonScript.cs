using System.Numerics;
using Engine;
using Game.Foundation.Data;

namespace Game.Metagame.Lucky;

/// <summary>A factory's lucky-wheel button; it shows a stick once that factory's wheel has been spun.</summary>
public sealed class LuckyButtonScript : Behaviour
{
    public GameObject? imgStick;
    /// <summary>The button's picture, of which the map flies a copy into the wheel.</summary>
    public Image? picture;
    bool recorded;

    public bool IsStick { get; private set; }
    public Vector3 OriginPos { get; private set; }

    protected override void Awake() => Record();

    void Record()
    {
        if (recorded) return;
        recorded = true;
        OriginPos = Transform.LocalPosition;
    }

    public void SetScale(float scale)
    {
        Record();
        Transform.LocalScale = new Vector3(scale);
        Transform.LocalPosition = OriginPos * scale;
    }

    /// <summary>Shows whether the wheel of the 1-based area has been spun.</summary>
    public void SetStick(int area)
    {
        var got = DataManager.Data.GotLucky;
        IsStick = got != null && area >= 1 && area <= got.Length && got[area - 1];
        imgStick?.SetActive(IsStick);
    }

    protected override void OnCloned(Component template, CloneMap map)
    {
        var t = (LuckyButtonScript)template;
        OriginPos = t.OriginPos;
        recorded = t.recorded;
        IsStick = t.IsStick;
    }
}
