/*
 * Builds the card whose button asks the platform SDK to switch account and whose status line is
 * rewritten by the login callback.
 */
using Engine;
using Engine.UI;
using Game.Gallery;
using Shell.Platform;

namespace Game.ShellGallery;

/// <summary>The local account card: opens the account window and shows who logged in.</summary>
internal static class AccountCard
{
    public static void Build(RectTransform page)
    {
        var card = UiFactory.Card(page, "AccountCard").TopLeft(30, 540, 690, 144);
        GalleryScene.Heading(card, "本地账号 Local account");
        var status = UiFactory.Label(card, "AccountStatus", "未登录 · not logged in", 22, UiFactory.TextMain);
        ((RectTransform)status.Transform).TopLeft(300, 70, 370, 60);
        // This is an assignment, not an addition, so it replaces any earlier login callback;
        // building the page again points it at the new label.
        SDKCallback.OnLoginCallback = login => status.Value = "已登录 " + login.login_account + " · " + login.login_channel;
        ShellGalleryScene.Button(card, "OpenAccount", "登录 Log in", ShellGalleryScene.Blue, 24, 70, 250).OnClick.AddListener(() =>
            PlatformSdk.GetInstance().SwitchAccount());
    }
}
