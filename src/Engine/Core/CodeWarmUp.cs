using System.Reflection;
using System.Runtime.CompilerServices;

namespace BubbleBazaar.Engine;

/// <summary>
/// Compiles methods ahead of their first call (the build a player runs compiles each on first use, which
/// stalls that frame), without running any: for use off the frame thread.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
                                  BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every method and constructor the types declare, and those of their nested types (closures, iterators, helpers).</summary>
    public static void Prepare(params Type[] types)
    {
        foreach (var type in types) PrepareType(type);
    }

    /// <summary>The same for the named types of <paramref name="assembly"/>; a name it lacks is skipped.</summary>
    public static void Prepare(Assembly assembly, IEnumerable<string> typeNames)
    {
        foreach (var name in typeNames)
            if (assembly.GetType(name) is { } t) PrepareType(t);
    }

    static void PrepareType(Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (var m in type.GetMethods(Declared))
            if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null) Compile(m, type);
        foreach (var c in type.GetConstructors(Declared))
            if (c.GetMethodBody() is not null) Compile(c, type);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) PrepareType(nested);
    }

    static void Compile(MethodBase m, Type type)
    {
        // One the runtime will not compile ahead (an unusual signature) is simply left to its first call.
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle, type.IsGenericType ? Array.ConvertAll(type.GetGenericArguments(), t => t.TypeHandle) : null); }
        catch (ArgumentException) { }
        catch (NotSupportedException) { }
    }
}
