using System.Collections.Concurrent;
using System.Reflection;

namespace BubbleBazaar.Engine;

/// <summary>Remembers per type whether it overrides Update, so objects without one cost nothing per frame.</summary>
static class UpdateMethods
{
    static readonly ConcurrentDictionary<Type, bool> cache = new();

    public static bool Has(Type t) => cache.GetOrAdd(t, static type =>
    {
        var m = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    });
}
