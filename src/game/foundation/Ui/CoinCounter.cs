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

    // Coins in the wallet the counter does not show yet, and the amount it shows (or is counting to).
    int held, shown;

    public void Write()
    {
        shown = Wallet.Coins - held;
        if (text != null) text.Text = Wallet.Format(shown);
    }

    /// <summary>Keeps the next coins added to the wallet off the counter until <see cref="Release"/>.</summary>
    public void Hold(int coins) => held += coins;

    /// <summary>Counts held coins onto the counter.</summary>
    public void Release(int coins)
    {
        if (coins == 0) return;
        held -= coins;
        CountTo(Wallet.Coins - held);
    }

    /// <summary>Shows every held coin at once.</summary>
    public void ReleaseAll()
    {
        held = 0;
        Write();
    }

    /// <summary>Stops a count under way and shows the wallet at once, at rest.</summary>
    public void Settle()
    {
        if (!text.IsAlive()) return;
        Tween.Kill(text!.Transform);
        text.Transform.LocalScale = System.Numerics.Vector3.One;
        Write();
    }

    void OnChanged(int from, int to) => CountTo(to - held);

    void CountTo(int target)
    {
        var label = text;
        if (!label.IsAlive() || target == shown) return;
        int start = shown;
        shown = target;
        var t = label!.Transform;
        Tween.Kill(t);
        new Sequence()
            .Append(Tween.Scale(t, 1.2f, 0.2f))
            .Append(Tween.Int(start, target, 1f, v => label.Text = Wallet.Format(v)))
            .Append(Tween.Scale(t, 1f, 0.2f))
            .AppendCallback(() => label.Text = Wallet.Format(shown))
            .SetOwner(t);
    }
}
