/*
 * Assembles a menu's social interface in code and returns the FacebookScript that runs it. Build
 * adds the component first, then creates the button, the four dialogs and the waiting panel,
 * storing in the component's fields what it must later change. Taps go to the component's own
 * methods, so no game logic lives here. Reward texts start empty and are written by the component
 * each time it opens the dialog. The component's Start hands dialogSync to the network client, so
 * Build has to finish before Start runs.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;

namespace Game.Services.Social;

/// <summary>Builds a menu's social button and dialogs and the component wired to them.</summary>
public static class FacebookScene
{
    /// <summary>The social button at the given place on the canvas, the dialogs on the social layers. Reward coins
    /// fly to iconGold as copies of flyGold (a coin of its own when none is given).</summary>
    public static FacebookScript Build(GameObject owner, Transform canvas, Transform? iconGold, GameObject? flyGold, Vector2 buttonAt,
        bool onMap = false)
    {
        // Added before anything else because the buttons below bind their taps to methods of this
        // instance.
        var fb = owner.AddComponent<FacebookScript>();
        // Start reads this flag to choose the static slot the component registers in, so it is set
        // right away.
        fb.isOnMap = onMap;
        fb.canvas = canvas;
        fb.iconGold = iconGold;

        var button = UiKit.Button("facebookButton", canvas, "button_blue", buttonAt, new Vector2(360, 96), "", 0, fb.OnFaceBookButtonClicked);
        fb.friendsRow = UiKit.Node("friendsRow", canvas, buttonAt + new Vector2(230, 0), -0.5f).Transform;
        fb.rectFacebook = button.Transform;
        fb.avatarLeft = UiKit.Picture("avatarLeft", button.Transform, FacebookScript.DefaultAvatar, new Vector2(-130, 0), new Vector2(76, 76), -0.1f);
        UiKit.Label("facebookText", button.Transform, "FACEBOOK", new Vector2(40, 2), 38, Color.White);

        // Without a coin from the caller, a hidden one is made to serve as the template. It stays
        // inactive because it is meant to be copied, not seen.
        if (flyGold == null)
        {
            var fly = UiKit.Picture("flyGold", canvas, "Textures/UI/coin", Vector2.Zero, new Vector2(56, 56), DialogLayers.Depth(DialogLayer.Flights));
            fly.SortingOrder = 5;
            fly.GameObject.SetActive(false);
            flyGold = fly.GameObject;
        }
        // Non-null from here on, whichever way it was obtained. The claim step also needs
        // iconGold, and with that null it pays the coins without a flight.
        fb.flyGold = flyGold;

        fb.dialogLogin = PanelDialog.Create<PanelDialog>("FacebookLoginDialog", canvas, new Vector2(620, 640), DialogLayer.SocialLogin);
        // The contents hang on the dialog's inner panel, not on the PanelDialog itself, so their
        // positions are relative to that panel.
        var box = fb.dialogLogin.dialog!.Transform;
        UiKit.Label("title", box, "FACEBOOK", new Vector2(0, 250), 54, UiKit.TextDark);
        UiKit.Label("connect", box, "Connect with Facebook", new Vector2(0, 160), 34, UiKit.TextDark);
        UiKit.Picture("coin1", box, "Textures/UI/coin", new Vector2(-170, 90), new Vector2(60, 60), -0.1f);
        // ShowLoginConfirm writes this text and the invite amount below from the configuration
        // before the dialog moves in.
        fb.fbConnectRewardText = UiKit.Label("fbConnectRewardText", box, "", new Vector2(30, 90), 40, UiKit.TextDark);
        UiKit.Label("invite", box, "Invite your friends", new Vector2(0, 10), 34, UiKit.TextDark);
        UiKit.Picture("coin2", box, "Textures/UI/coin", new Vector2(-170, -60), new Vector2(60, 60), -0.1f);
        fb.fbInviteRewardText1 = UiKit.Label("fbInviteRewardText1", box, "", new Vector2(30, -60), 40, UiKit.TextDark);
        UiKit.Label("perFriend", box, "for each friend who joins", new Vector2(0, -120), 28, UiKit.TextDark);
        UiKit.Button("loginButton", box, "button_blue", new Vector2(0, -225), new Vector2(300, 100), "LOG IN", 44, fb.OnLoginButtonClicked);
        CloseButton(fb.dialogLogin, new Vector2(270, 280));

        fb.dialogInvite = PanelDialog.Create<PanelDialog>("FacebookInviteDialog", canvas, new Vector2(620, 600), DialogLayer.SocialInvite);
        // The variable is reused: from here on the contents belong to the invite dialog. Each
        // later dialog reassigns it the same way, and a block moved above its assignment would
        // land in the previous dialog.
        box = fb.dialogInvite.dialog!.Transform;
        UiKit.Label("title", box, "INVITE FRIENDS", new Vector2(0, 230), 50, UiKit.TextDark);
        fb.avatarRight = UiKit.Picture("avatarRight", box, FacebookScript.DefaultAvatar, new Vector2(0, 110), new Vector2(130, 130), -0.1f);
        UiKit.Picture("coin", box, "Textures/UI/coin", new Vector2(-170, -20), new Vector2(60, 60), -0.1f);
        fb.fbInviteRewardText2 = UiKit.Label("fbInviteRewardText2", box, "", new Vector2(30, -20), 40, UiKit.TextDark);
        UiKit.Label("perFriend", box, "for each friend who joins", new Vector2(0, -85), 28, UiKit.TextDark);
        UiKit.Button("inviteButton", box, "button_green", new Vector2(0, -195), new Vector2(300, 100), "INVITE", 44, fb.OnInviteButtonClicked);
        // Closing here must pass OnInviteDialogClosed, since a logged-in player's tap on the
        // social button leaves a logout waiting for this dialog to close. Without the callback the
        // player would stay logged in.
        CloseButton(fb.dialogInvite, new Vector2(270, 260), fb.OnInviteDialogClosed);

        fb.dialogFBReward = PanelDialog.Create<PanelDialog>("FacebookRewardDialog", canvas, new Vector2(620, 560), DialogLayer.SocialReward);
        box = fb.dialogFBReward.dialog!.Transform;
        UiKit.Label("title", box, "REWARD", new Vector2(0, 210), 54, UiKit.TextDark);
        fb.fbRewardDescText = UiKit.Label("fbRewardDescText", box, "", new Vector2(0, 80), 32, UiKit.TextDark);
        UiKit.Picture("coin", box, "Textures/UI/coin", new Vector2(-120, -50), new Vector2(70, 70), -0.1f);
        fb.fbRewardCoinText = UiKit.Label("fbRewardCoinText", box, "", new Vector2(40, -50), 50, UiKit.TextDark);
        // No close button is built here: CLAIM leads to the payment, which runs after the dialog
        // has moved out.
        UiKit.Button("claimButton", box, "button_green", new Vector2(0, -180), new Vector2(300, 100), "CLAIM", 44, fb.OnFBRewardButtonClicked);

        fb.dialogSync = PanelDialog.Create<PanelDialog>("SyncDialog", canvas, new Vector2(640, 560), DialogLayer.SocialSync);
        box = fb.dialogSync.dialog!.Transform;
        UiKit.Label("title", box, "SYNC", new Vector2(0, 210), 54, UiKit.TextDark);
        UiKit.Label("text", box, "The progress saved online differs\nfrom the one on this device.\nWhich one do you keep?",
            new Vector2(0, 60), 32, UiKit.TextDark);
        // Both answers are forwarded to the network client, and no close button offers a way past
        // the choice.
        UiKit.Button("localButton", box, "button_orange", new Vector2(-145, -170), new Vector2(250, 100), "LOCAL", 42, fb.OnLocalButtonClicked);
        UiKit.Button("cloudButton", box, "button_blue", new Vector2(145, -170), new Vector2(250, 100), "CLOUD", 42, fb.OnCloudButtonClicked);

        // The waiting panel: a dim that takes the taps, with a spinner.
        var waiting = UiKit.Node("FacebookWaiting", canvas, Vector2.Zero, DialogLayers.Depth(DialogLayer.SocialWaiting));
        var dim = UiKit.Picture("dim", waiting.Transform, "Textures/UI/dim_panel", Vector2.Zero, new Vector2(4000, 4000));
        // Starts fully transparent; the panel and its spinner are later handed to DialogAction,
        // which shows and hides them.
        dim.Color = new Color(0, 0, 0, 0);
        UiKit.BlockTaps(waiting, new Vector2(3000, 3000));
        fb.waitingRun = UiKit.Picture("waitingRun", waiting.Transform, "Textures/UI/spinner", Vector2.Zero, new Vector2(120, 120), -0.1f).GameObject;
        // Must start inactive, or its tap blocker would cover the menu. OnLoginCallback also reads
        // the active state to tell whether there is a wait to end.
        waiting.SetActive(false);
        fb.modelWaiting = waiting;
        return fb;
    }

    /// <summary>
    /// Adds a close button to a dialog; the optional action is handed to MoveOut, and null means
    /// nothing more happens on closing.
    /// </summary>
    static void CloseButton(PanelDialog d, Vector2 at, Action? closed = null)
    {
        var close = UiKit.IconButton("closeButton", d.dialog!.Transform, "Textures/UI/close_button", at, new Vector2(80, 80), () =>
        {
            // Taps are dropped unless the dialog is ready, so a second tap during a move does not
            // start another MoveOut.
            if (d.IsReady) d.MoveOut(closed);
        });
        // Only the depth is replaced; the x and y that IconButton chose stay.
        close.Transform.LocalPosition = close.Transform.LocalPosition with { Z = -0.3f };
    }
}
