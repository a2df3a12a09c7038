using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Ads;

namespace FortuneMerge.Game.UI.Settings;

/// <summary>The game's documents: a configured address opens in the browser; without one, the page shipped in
/// the install's content folder ("Docs/…html") is opened from disk.</summary>
public static class GameDocuments
{
    public enum Doc
    {
        UserAgreement,
        PrivacyPolicy,
        ThirdParty,
        Faq,
    }

    public const string Folder = "Docs";

    public static string FileName(Doc doc) => doc switch
    {
        Doc.UserAgreement => "user-agreement.html",
        Doc.PrivacyPolicy => "privacy-policy.html",
        Doc.ThirdParty => "third-party.html",
        _ => "faq.html",
    };

    public static string ConfiguredUrl(Host host, Doc doc)
    {
        var links = host.Get<SdkLinks>();
        return doc switch
        {
            Doc.UserAgreement => links.UserAgreementURL,
            Doc.PrivacyPolicy => links.PrivacyPolicyURL,
            Doc.ThirdParty => links.ClearAgreementURL,
            _ => links.FAQURL,
        };
    }

    /// <summary>The address to open: the configured one, else the shipped page as a file address; null when neither exists.</summary>
    public static string? Url(Host host, Doc doc)
    {
        var configured = ConfiguredUrl(host, doc);
        if (!string.IsNullOrWhiteSpace(configured)) return configured.Trim();
        var path = ShippedPath(host, doc);
        return path != null ? new Uri(path).AbsoluteUri : null;
    }

    /// <summary>The shipped page on disk, or null when the install has none.</summary>
    public static string? ShippedPath(Host host, Doc doc)
    {
        var roots = new List<string>();
        if (host.Assets is DirectoryTextAssets dir) roots.Add(dir.Root);
        roots.Add(Path.Combine(AppContext.BaseDirectory, "content"));
        foreach (var root in roots)
        {
            var path = Path.GetFullPath(Path.Combine(root, Folder, FileName(doc)));
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// Opens a document in the system browser. One that cannot be opened (no page shipped, no browser) says so on
    /// screen, with where the file is, so the player can open it by hand.
    /// </summary>
    public static void Open(Host host, Doc doc)
    {
        var url = Url(host, doc);
        if (url == null)
        {
            host.Logger(typeof(GameDocuments)).Warning("文档未找到：" + FileName(doc));
            Tell(host, string.Format(System.Globalization.CultureInfo.InvariantCulture, FortuneMerge.Game.Flow.Core.StrUtil.GetText("DOC_MISSING"), FileName(doc)));
            return;
        }
        host.Logger(typeof(GameDocuments)).Info("打开文档：" + url);
        if (host.Device.TryOpenUrl(url)) return;
        host.Logger(typeof(GameDocuments)).Warning("文档无法打开：" + url);
        var where = ShippedPath(host, doc) is { } path && string.IsNullOrWhiteSpace(ConfiguredUrl(host, doc)) ? path : url;
        Tell(host, string.Format(System.Globalization.CultureInfo.InvariantCulture, FortuneMerge.Game.Flow.Core.StrUtil.GetText("DOC_OPEN_FAILED"), where));
    }

    private static void Tell(Host host, string text) =>
        UIManager.Of(host)?.AddUI(FortuneMerge.Game.Save.Panels.pkUISaveNoticePanel.TemplateName, UIMatchType.Height, UiType.Top,
            (go, _) => go.GetComponent<FortuneMerge.Game.Save.Panels.pkUISaveNoticePanel>()?.Init(text, "DOC_TITLE"), []);
}
