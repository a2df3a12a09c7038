using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;

namespace FortuneMerge.Platform.Wechat;

/// <summary>
/// The stand-in's authorisation sheet, drawn over the game the way the WeChat app would cover it:
/// the account that will be used, "允许" and "拒绝". It is the host's, not a game panel.
/// </summary>
public static class WechatAuthDialog
{
    public const string ObjectName = "WechatAuthDialog";
    public const string AllowButton = "WechatAllow";
    public const string DenyButton = "WechatDeny";

    // Above every panel and the wait spinner.
    private const int SortingOrder = 5000;

    private static readonly Color WechatGreen = Color.Hex("#07c160");
    private static readonly Color Sheet = Color.Hex("#f7f7f7");
    private static readonly Color Ink = Color.Hex("#191919");
    private static readonly Color Muted = Color.Hex("#808080");
    private static readonly Color DenyGrey = Color.Hex("#e6e6e6");

    /// <summary>Shows the sheet (replacing one still open); exactly one of the two actions runs.</summary>
    public static GameObject Show(Host host, string appName, string nickname, Action onAllow, Action onDeny)
    {
        host.Find(ObjectName)?.Destroy();
        var canvas = Canvas.CreateRoot(host, ObjectName, CanvasScaleMode.MatchWidth, sortingOrder: SortingOrder);
        var root = canvas.GameObject;
        root.AddComponent<UIBlocker>().Color = new Color(0, 0, 0, 153);

        var card = root.AddImage("Sheet", color: Sheet, cornerRadius: 28f);
        card.Rect.SetAnchored(Anchor.Bottom, new Vector2(720, 560), new Vector2(0, 28));

        var title = card.GameObject.AddText("Title", "微信登录", 34, Ink);
        title.Rect.SetAnchored(Anchor.Top, new Vector2(640, 60), new Vector2(0, 40));

        var ask = card.GameObject.AddText("Ask", "「" + appName + "」申请获得以下权限：", 28, Ink);
        ask.Rect.SetAnchored(Anchor.Top, new Vector2(640, 48), new Vector2(0, 130));
        ask.Align = TextAlign.Left;

        var scope = card.GameObject.AddText("Scope", "获得你的公开信息（昵称、头像）", 26, Muted);
        scope.Rect.SetAnchored(Anchor.Top, new Vector2(640, 44), new Vector2(0, 186));
        scope.Align = TextAlign.Left;

        var account = card.GameObject.AddImage("Account", color: Color.White, cornerRadius: 16f);
        account.Rect.SetAnchored(Anchor.Top, new Vector2(640, 96), new Vector2(0, 250));
        var avatar = account.GameObject.AddImage("Avatar", color: WechatGreen, cornerRadius: 12f);
        avatar.Rect.SetAnchored(Anchor.Left, new Vector2(64, 64), new Vector2(20, 0), pivot: new Vector2(0, 0.5f));
        var name = account.GameObject.AddText("Nickname", nickname, 28, Ink);
        name.Rect.Stretch(104, 0, 20, 0);
        name.Align = TextAlign.Left;
        name.ShrinkToFit = true;

        var done = false;
        void Close(Action then)
        {
            if (done) return;
            done = true;
            root.Destroy();
            then();
        }

        var deny = card.GameObject.AddButton(DenyButton, color: DenyGrey, onClick: () => Close(onDeny));
        deny.Rect.SetAnchored(Anchor.Bottom, new Vector2(300, 96), new Vector2(-165, -60));
        deny.GameObject.GetComponent<UIImage>()!.CornerRadius = 12f;
        deny.GameObject.AddText("Label", "拒绝", 32, WechatGreen);

        // Back cancels the sheet, as WeChat's own does; it never reaches the panels under it.
        root.AddComponent<UIBackAction>().Action = () => Close(onDeny);

        var allow = card.GameObject.AddButton(AllowButton, color: WechatGreen, onClick: () => Close(onAllow));
        allow.Rect.SetAnchored(Anchor.Bottom, new Vector2(300, 96), new Vector2(165, -60));
        allow.GameObject.GetComponent<UIImage>()!.CornerRadius = 12f;
        allow.GameObject.AddText("Label", "允许", 32, Color.White);
        return root;
    }
}
