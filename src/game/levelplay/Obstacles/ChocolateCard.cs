#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A chocolate card: its melting ring shows the time left, and a take pays the bonus it still holds.</summary>
public sealed class ChocolateCard : Behaviour
{
    /// <summary>The chocolate's own canvas with the ring (apart from the card's padlock canvas).</summary>
    public GameObject? padlockCanvas;
    public Image? padlockChocolate;
    public int current_coins;

    card? owner;

    /// <summary>Adds the ring under the card's padlock object.</summary>
    public static ChocolateCard Attach(card c)
    {
        var choc = c.GameObject.AddComponent<ChocolateCard>();
        choc.owner = c;
        var go = new GameObject("Chocolate canvas", c.padlock);
        go.Transform.LocalPosition = new Vector3(0, 0, 0.001f);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(0.42f, 0.42f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var ringRt = RectTransform.Create("Ring", rt);
        ringRt.Stretch();
        var ring = ringRt.GameObject.AddComponent<Image>();
        ring.SpritePath = "Textures/UI/circle";
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 1f;
        ring.RaycastTarget = false;
        ring.Color = new Color(0.98f, 0.8f, 0.3f, 0.8f);
        go.SetActive(false);
        choc.padlockCanvas = go;
        choc.padlockChocolate = ring;
        return choc;
    }

    /// <summary>The ring is full and the bonus at its start; the card's clock decides from the next frame on.</summary>
    public void ShowPadlock()
    {
        padlockCanvas?.SetActive(true);
        if (padlockChocolate != null) padlockChocolate.FillAmount = 1f;
        current_coins = DataManager.dataConfig.chocolateCoins;
        // A chocolate that had already melted stays melted when it is shown again.
        var c = owner ?? GetComponent<card>();
        if (c != null) UpdatePadlock(c.timePadLockCount);
    }

    public void HideRing() => padlockCanvas?.SetActive(false);

    /// <summary>Melts the bonus by the card's clock; at 0 it stays melted and the ring keeps its last fill.</summary>
    public void UpdatePadlock(float t)
    {
        if (current_coins < 1) return;
        var cfg = DataManager.dataConfig;
        var (fill, coins) = ChocolateRule.Melt(t, cfg.chocolateTime, cfg.chocolateCoins);
        if (padlockChocolate != null) padlockChocolate.FillAmount = Math.Clamp(fill, 0f, 1f);
        current_coins = coins;
    }

    public int GetCurrentCoins()
    {
        var c = owner ?? GetComponent<card>();
        return c != null && c.padlock_model_selected == PadlockModel.chocolate ? current_coins : 0;
    }
}
