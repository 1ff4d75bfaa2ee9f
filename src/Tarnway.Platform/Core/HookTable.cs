using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnway.Platform;

/// <summary>Reflection answers cached per behaviour type, so frames never reflect.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, bool> Ticks = new();

    public static bool OverridesTick(Type t) => Ticks.GetOrAdd(t, static type =>
    {
        var m = type.GetMethod(nameof(Behaviour.onTick), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    });

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> NoArgs = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> IntArg = new();

    /// <summary>A public or private instance method without parameters, by exact name.</summary>
    public static MethodInfo? FindNoArg(Type t, string name) => NoArgs.GetOrAdd((t, name), static key =>
        key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes));

    /// <summary>A public instance method with one 32-bit integer parameter, by exact name.</summary>
    public static MethodInfo? FindIntArg(Type t, string name) => IntArg.GetOrAdd((t, name), static key =>
        key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(int) }));

    /// <summary>Binds a method by name to a delegate, or fails loudly naming the type and method.</summary>
    public static Action Bind(object target, string name, int? argument = null)
    {
        var type = target.GetType();
        if (argument is int arg)
        {
            var m = FindIntArg(type, name) ?? throw new MissingMethodException($"{type.Name} has no public method {name}(int)");
            var call = m.CreateDelegate<Action<int>>(target);
            return () => call(arg);
        }
        var mi = FindNoArg(type, name) ?? throw new MissingMethodException($"{type.Name} has no method {name}()");
        if (mi.ReturnType != typeof(void))
        {
            return () => mi.Invoke(target, null);
        }
        return mi.CreateDelegate<Action>(target);
    }
}

/// <summary>Points behaviour fields that refer to template objects at the corresponding copies.</summary>
internal static class FieldRemapper
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void Remap(object target, Func<object, object> map)
    {
        var fields = Fields.GetOrAdd(target.GetType(), static t =>
        {
            var list = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)) list.Add(f);
                }
            }
            return list.ToArray();
        });
        foreach (var f in fields)
        {
            var v = f.GetValue(target);
            if (v != null) f.SetValue(target, map(v));
        }
    }
}
