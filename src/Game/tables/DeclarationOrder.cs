using System.Reflection;

namespace FortuneMerge.Game.Tables;

internal static class DeclarationOrder
{
    /// <summary>
    /// Fields in the order they are declared: by metadata token where the runtime has them; a program compiled to
    /// native code has none and already lists them in declaration order.
    /// </summary>
    public static IEnumerable<FieldInfo> InDeclarationOrder(this IEnumerable<FieldInfo> fields) =>
        fields.Select((f, i) => (f, key: f.HasMetadataToken() ? f.MetadataToken : i)).OrderBy(x => x.key).Select(x => x.f);
}
