using System.Collections.Concurrent;
using System.Reflection;

namespace Pellmora.Engine;

/// <summary>
/// Whether a behaviour type has a Start, Update or LateUpdate of its own. A type without any has
/// nothing for the frame loop to call, so the loop need not visit its instances at all.
/// </summary>
internal static class FrameMethods
{
    private static readonly ConcurrentDictionary<Type, bool> Known = new();
    private static readonly string[] Names = { "Start", "Update", "LateUpdate" };

    public static bool Has(Type type) => Known.GetOrAdd(type, Find);

    private static bool Find(Type type)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.GetParameters().Length == 0 && Array.IndexOf(Names, m.Name) >= 0
                    && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
        return false;
    }
}
