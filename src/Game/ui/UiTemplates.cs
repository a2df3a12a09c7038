using FortuneMerge.Engine;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.UI;

/// <summary>How a panel template is named and registered with the host's template registry.</summary>
public static class UiTemplates
{
    /// <summary>One template class and how it is registered.</summary>
    public sealed record Entry(Type Type, Action<Host> Register);

    /// <summary>The entry of one template class, for the list the boot registers.</summary>
    public static Entry Of<T>() where T : IUiTemplate => new(typeof(T), Register<T>);

    /// <summary>The resource path of a template: its kind's folder and its name.</summary>
    public static string PathOf<T>() where T : IUiTemplate => T.TemplateKind.FolderPrefix() + T.TemplateName;

    /// <summary>Registers one template.</summary>
    public static void Register<T>(Host host) where T : IUiTemplate
    {
        host.Templates.Register(PathOf<T>(), T.BuildTemplate);
        T.OnRegistered(host);
    }
}
