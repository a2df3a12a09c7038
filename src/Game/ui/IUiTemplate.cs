using FortuneMerge.Engine;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.UI;

/// <summary>
/// A panel (or other pooled object) whose template is built in code. Implement it on the panel's behaviour
/// in the feature's own folder and list it in the boot's <c>UiTemplateRegistry.All</c>, which registers it under its
/// kind's folder ("Prefabs/UI/" + <see cref="TemplateName"/> for panels).
/// <code>
/// public sealed class pkUISettingPanel : pkUISimpleTweenAction, IUiTemplate
/// {
///     public static string TemplateName => "pkUISettingPanel";
///     public static GameObject BuildTemplate(Host host)
///     {
///         var root = UiKit.PopupRoot(host, TemplateName);
///         var parts = UiKit.Panel(root, "SETTING_TITLE", Theme.PanelSmallSize);
///         UiKit.Button(parts.Body, "OK", UiButtonStyle.Primary, Theme.ButtonSize, null);
///         root.AddComponent&lt;pkUISettingPanel&gt;();
///         return root;
///     }
/// }
/// </code>
/// </summary>
public interface IUiTemplate
{
    /// <summary>The short template name the pool and the panel manager are asked for.</summary>
    static abstract string TemplateName { get; }

    /// <summary>The pool kind, which decides the resource folder.</summary>
    static virtual EPrefabType TemplateKind => EPrefabType.UI;

    /// <summary>Builds one object of the template as a scene root.</summary>
    static abstract GameObject BuildTemplate(Host host);

    /// <summary>
    /// Called once the template is registered: a feature plugs itself into the shared openers here (for
    /// example the turn table's tips panel sets <see cref="PanelPlugins.InitCommonTipsPanel"/>).
    /// </summary>
    static virtual void OnRegistered(Host host) { }
}
