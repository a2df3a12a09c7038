using System.Reflection;
using FortuneMerge.Engine;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.UI;

/// <summary>The one place panel templates are registered with the host's template registry.</summary>
public static class UiTemplates
{
    private static readonly MethodInfo RegisterOne =
        typeof(UiTemplates).GetMethod(nameof(Register), BindingFlags.Public | BindingFlags.Static)!;

    private static Type[]? _found;

    /// <summary>The resource path of a template: its kind's folder and its name.</summary>
    public static string PathOf<T>() where T : IUiTemplate => T.TemplateKind.FolderPrefix() + T.TemplateName;

    /// <summary>Registers one template.</summary>
    public static void Register<T>(Host host) where T : IUiTemplate
    {
        host.Templates.Register(PathOf<T>(), T.BuildTemplate);
        T.OnRegistered(host);
    }

    /// <summary>Registers every template of the game (each <see cref="IUiTemplate"/>); again changes nothing.</summary>
    public static void RegisterAll(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var type in Implementations())
            RegisterOne.MakeGenericMethod(type).Invoke(null, [host]);
    }

    /// <summary>The classes that build a template, in a stable order.</summary>
    public static IReadOnlyList<Type> Implementations() => _found ??= typeof(UiTemplates).Assembly.GetTypes()
        .Where(t => t is { IsAbstract: false, IsInterface: false, ContainsGenericParameters: false } && typeof(IUiTemplate).IsAssignableFrom(t))
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();
}
