namespace Game.Foundation.Dialog;

/// <summary>The layers a menu's dialogs and overlays stand on, back to front. Every dialog is built on its layer;
/// a message stands over every dialog that can ask for one, the waiting panel over the message, and the reward
/// flights and the circle transition over them all.</summary>
public enum DialogLayer
{
    Options,
    Rate,
    Confirm,
    BoosterShop,
    PopupOffer,
    Replay,
    Inbox,
    Harvest,
    /// <summary>The play entry's tutorial overlay: over the confirm dialog, the booster shop and the harvest dialog,
    /// whose collect button the harvest tutorial points at.</summary>
    Tutorial,
    Hourly,
    Lucky,
    Shop,
    Daily,
    /// <summary>The message dialog ("VIDEO", "Not enought coin", the lock and invite notes).</summary>
    Message,
    Waiting,
    Quit,
    SocialLogin,
    SocialInvite,
    SocialReward,
    SocialSync,
    /// <summary>The social layer's own waiting panel, over its dialogs.</summary>
    SocialWaiting,
    /// <summary>The pictures reward flights copy.</summary>
    Flights,
    /// <summary>The circle transition's curtain.</summary>
    Curtain,
}

/// <summary>The layers of the level's canvas, back to front: the out-of-cards panels, the pause, the tutorial
/// overlay, the end screen, the congratulation and the shop; over them the waiting panel, then the message, which
/// therefore opens over any level dialog that asks for one, and the transition cover.</summary>
public enum LevelLayer
{
    /// <summary>The give-up, five-cards and three-cards panels.</summary>
    OutOfCards,
    Pause,
    /// <summary>The tutorial's overlay: over the pause's dim, under its box and every other dialog.</summary>
    Tutorial,
    /// <summary>The end screen and its "END GAME?" and "YOU LOSE" prompts.</summary>
    EndScreen,
    Congratulation,
    Shop,
    Waiting,
    /// <summary>The message dialog ("VIDEO", "Not enought coin").</summary>
    Message,
    /// <summary>The cover of the scene's transitions.</summary>
    Curtain,
}

/// <summary>Where each layer lies on a menu's canvas: the depth under the canvas, nearer the camera the higher the
/// layer. Only the dialog framework turns a layer into a depth.</summary>
public static class DialogLayers
{
    public static float Depth(DialogLayer layer) => layer switch
    {
        DialogLayer.Options => -20f,
        DialogLayer.Rate => -22f,
        DialogLayer.Confirm => -24f,
        DialogLayer.BoosterShop => -26f,
        DialogLayer.PopupOffer => -29f,
        DialogLayer.Replay => -31f,
        DialogLayer.Inbox => -32f,
        DialogLayer.Harvest => -32f,
        DialogLayer.Tutorial => -32.5f,
        DialogLayer.Hourly => -33f,
        DialogLayer.Lucky => -33f,
        DialogLayer.Shop => -34f,
        DialogLayer.Daily => -35f,
        DialogLayer.Message => -35.5f,
        DialogLayer.Waiting => -36f,
        DialogLayer.Quit => -38f,
        DialogLayer.SocialLogin => -40f,
        DialogLayer.SocialInvite => -41f,
        DialogLayer.SocialReward => -42f,
        DialogLayer.SocialSync => -43f,
        DialogLayer.SocialWaiting => -44f,
        DialogLayer.Flights => -50f,
        DialogLayer.Curtain => -60f,
        _ => throw new ArgumentOutOfRangeException(nameof(layer), layer, null),
    };

    /// <summary>True when a dialog on layer a is drawn over one on layer b.</summary>
    public static bool IsAbove(DialogLayer a, DialogLayer b) => Depth(a) < Depth(b);

    /// <summary>The level canvas's own depth over the board, in world units. Its layers lie a few units under it,
    /// as the level's canvas is scaled down to the board's world in its plane only.</summary>
    public const float LevelCanvasZ = 0.3f;

    /// <summary>Where each layer lies on the level's canvas: the depth under the canvas.</summary>
    public static float Depth(LevelLayer layer) => layer switch
    {
        LevelLayer.OutOfCards => -1f,
        LevelLayer.Pause => -1.2f,
        LevelLayer.Tutorial => -1.25f,
        LevelLayer.EndScreen => -1.5f,
        LevelLayer.Congratulation => -4.5f,
        LevelLayer.Shop => -5f,
        LevelLayer.Waiting => -5.5f,
        LevelLayer.Message => -5.9f,
        LevelLayer.Curtain => -6f,
        _ => throw new ArgumentOutOfRangeException(nameof(layer), layer, null),
    };

    /// <summary>The world depth of a level layer, for what stands on it outside the canvas (the tutorial overlay).</summary>
    public static float WorldDepth(LevelLayer layer) => LevelCanvasZ + Depth(layer);

    /// <summary>True when a dialog on level layer a is drawn over one on layer b.</summary>
    public static bool IsAbove(LevelLayer a, LevelLayer b) => Depth(a) < Depth(b);
}
