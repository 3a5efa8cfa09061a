using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kettlemoor.Engine.Testing;

/// <summary>
/// Puts every class-level field of an assembly back to its initial value. The first call for an assembly (or an
/// explicit <see cref="Capture"/>, best made from the assembly's module initialiser) records the initial values;
/// arrays and lists are copied so later changes to their elements do not leak into the record.
/// Static initialisers of the game must therefore be pure: no engine calls.
/// </summary>
public static class Statics
{
    private static readonly Dictionary<Assembly, List<(FieldInfo field, object? value)>> Snapshots = new();
    private static readonly object Gate = new();

    public static void Capture(Assembly assembly)
    {
        lock (Gate)
        {
            if (Snapshots.ContainsKey(assembly)) return;
            var list = new List<(FieldInfo, object?)>();
            foreach (var type in TypesWithStatics(assembly))
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsInitOnly) continue;
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.FieldType.IsSubclassOf(typeof(Delegate)) && f.Name.Contains("<>", StringComparison.Ordinal)) continue;
                    list.Add((f, Copy(f.GetValue(null))));
                }
            }
            Snapshots[assembly] = list;
        }
    }

    public static void Reset(Assembly assembly)
    {
        Capture(assembly);
        lock (Gate)
        {
            foreach (var (f, v) in Snapshots[assembly]) f.SetValue(null, Copy(v));
        }
    }

    private static IEnumerable<Type> TypesWithStatics(Assembly assembly)
    {
        var seen = new HashSet<Type>();
        foreach (var t in assembly.GetTypes())
        {
            if (t.ContainsGenericParameters || t.IsInterface) continue;
            for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
            {
                if (c.ContainsGenericParameters) break;
                if (c.Assembly != assembly) break;
                if (seen.Add(c)) yield return c;
            }
        }
    }

    private static object? Copy(object? value) => value switch
    {
        null => null,
        Array a => CopyArray(a),
        IList l when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>) =>
            Activator.CreateInstance(value.GetType(), l),
        _ => value,
    };

    private static Array CopyArray(Array a)
    {
        var copy = (Array)a.Clone();
        if (a.Rank == 1 && a.GetType().GetElementType() is { IsArray: true })
            for (int i = 0; i < a.Length; i++) copy.SetValue(Copy(a.GetValue(i)), i);
        return copy;
    }
}
