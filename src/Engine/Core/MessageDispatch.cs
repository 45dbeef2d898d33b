using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Calls a public method by name on a behaviour (messages and animation events). Lookups are cached per type.
/// Only public methods a behaviour declares answer: a message name comes from data (a native callback, an
/// animation event), and must not reach life-cycle steps or private helpers.
/// </summary>
internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    public static bool Invoke(MonoBehaviour target, string methodName, object? arg)
    {
        var methods = cache.GetOrAdd((target.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                Call(target, m, null);
                return true;
            }
            if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg)))
            {
                Call(target, m, new[] { arg });
                return true;
            }
        }
        return false;
    }

    private static void Call(MonoBehaviour target, MethodInfo m, object?[]? args)
    {
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
    }

    private static MethodInfo[] Find(Type t, string name)
    {
        var list = new List<MethodInfo>();
        for (var type = t; type != null && type != typeof(MonoBehaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) list.Add(m);
        }
        return list.ToArray();
    }

    private static readonly ConcurrentDictionary<(Type, string), bool> overrides = new();

    /// <summary>True when the type overrides the named life-cycle method, so idle behaviours cost nothing per frame.</summary>
    public static bool Overrides(Type t, string method) =>
        overrides.GetOrAdd((t, method), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(MonoBehaviour);
        });
}
