using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnway.Platform;

/// <summary>Marks a behaviour field that the scene may leave unset.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalAttribute : Attribute { }

/// <summary>Thrown when a scene is built with references left unset (strict hosts: tests and development).</summary>
public sealed class SceneSetupException(string message) : Exception(message);

/// <summary>
/// Checks a freshly built scene: every public object reference of every behaviour must be set, arrays included.
/// Strict hosts throw; the shipped game logs each problem so a player never meets a silent half-built scene.
/// </summary>
internal static class SceneChecks
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Checked = new();

    public static void Run(GameHost host, string scene, List<SceneObject> roots, IReadOnlyList<string> reported)
    {
        var problems = new List<string>();
        foreach (var r in roots) Visit(r, problems);
        if (problems.Count == 0 && reported.Count == 0) return;
        var parts = new List<string>();
        if (reported.Count > 0) parts.Add($"scene \"{scene}\" is built from tables that disagree: " + string.Join("; ", reported.Take(20)));
        if (problems.Count > 0) parts.Add($"scene \"{scene}\" has unset references: " + string.Join("; ", problems.Take(20)));
        var message = string.Join(". ", parts);
        if (host.Options.StrictScenes) throw new SceneSetupException(message);
        host.Log.Error(message);
    }

    private static void Visit(SceneObject o, List<string> problems)
    {
        foreach (var c in o.Components)
        {
            if (c is Behaviour b) Check(b, problems);
            if (c is Button btn && !btn.IsBound) problems.Add($"{o.Path}: button has no action");
        }
        foreach (var ch in o.Children) Visit(ch, problems);
    }

    private static void Check(Behaviour b, List<string> problems)
    {
        var fields = Checked.GetOrAdd(b.GetType(), static t =>
        {
            // Fields declared nullable, marked [Optional], delegates and strings may stay unset.
            var nullability = new NullabilityInfoContext();
            return t.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.GetCustomAttribute<OptionalAttribute>() == null && !f.FieldType.IsValueType && f.FieldType != typeof(string)
                    && !typeof(Delegate).IsAssignableFrom(f.FieldType)
                    && nullability.Create(f).ReadState != NullabilityState.Nullable)
                .ToArray();
        });
        foreach (var f in fields)
        {
            var v = f.GetValue(b);
            if (v is null)
            {
                problems.Add($"{b.GameObject.Path}: {b.GetType().Name}.{f.Name}");
                continue;
            }
            if (v is IList list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    if (item is null) problems.Add($"{b.GameObject.Path}: {b.GetType().Name}.{f.Name}[{i}]");
                    else if (!item.GetType().IsValueType && item is not SceneObject && item is not Component) CheckRecord(b, f.Name + $"[{i}]", item, problems);
                }
            }
        }
    }

    /// <summary>Plain records in arrays (level attributes, bus stats) get their object fields checked too.</summary>
    private static void CheckRecord(Behaviour owner, string path, object record, List<string> problems)
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string) || f.GetCustomAttribute<OptionalAttribute>() != null) continue;
            if (f.GetValue(record) is null) problems.Add($"{owner.GameObject.Path}: {owner.GetType().Name}.{path}.{f.Name}");
        }
    }
}
