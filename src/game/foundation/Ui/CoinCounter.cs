using Engine;
using Game.Foundation.Data;

namespace Game.Foundation.Ui;

/// <summary>A screen's coin counter: it shows the wallet and counts up (or down) to the new amount whenever the
/// wallet changes, growing a little while it counts.</summary>
public sealed class CoinCounter : Behaviour
{
    public WorldText? text;

    /// <summary>Puts a counter on the text and writes the wallet into it.</summary>
    public static CoinCounter Attach(WorldText text)
    {
        var counter = text.GameObject.GetComponent<CoinCounter>() ?? text.GameObject.AddComponent<CoinCounter>();
        counter.text = text;
        counter.Write();
        return counter;
    }

    protected override void Awake() => Wallet.Changed += OnChanged;

    protected override void OnDestroy() => Wallet.Changed -= OnChanged;

    public void Write()
    {
        if (text != null) text.Text = Wallet.Format(Wallet.Coins);
    }

    /// <summary>Stops a count under way and shows the wallet at once, at rest.</summary>
    public void Settle()
    {
        if (!text.IsAlive()) return;
        Tween.Kill(text!.Transform);
        text.Transform.LocalScale = System.Numerics.Vector3.One;
        Write();
    }

    void OnChanged(int from, int to)
    {
        var label = text;
        if (!label.IsAlive()) return;
        var t = label!.Transform;
        Tween.Kill(t);
        new Sequence()
            .Append(Tween.Scale(t, 1.2f, 0.2f))
            .Append(Tween.Int(from, to, 1f, v => label.Text = Wallet.Format(v)))
            .Append(Tween.Scale(t, 1f, 0.2f))
            .AppendCallback(Write)
            .SetOwner(t);
    }
}
