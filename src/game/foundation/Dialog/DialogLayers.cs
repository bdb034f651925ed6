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
}
