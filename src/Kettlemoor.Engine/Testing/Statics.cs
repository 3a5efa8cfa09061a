using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kettlemoor.Engine.Testing;

/// <summary>
/// Puts every class-level field of an assembly back to its initial value. The first call for an assembly (or an
/// explicit <see cref="Capture"/>, best made from the assembly's module initialiser) records the initial values;
/// arrays, lists and dictionaries are copied so later changes to their elements do not leak into the record.
/// A readonly field cannot be given a new value, so one that holds an array, a list or a dictionary gets its
/// recorded contents back in place. Static initialisers of the game must therefore be pure: no engine calls.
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
                    if (f.IsLiteral) continue;
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.FieldType.IsSubclassOf(typeof(Delegate)) && f.Name.Contains("<>", StringComparison.Ordinal)) continue;
                    object? value = f.GetValue(null);
                    if (f.IsInitOnly && !IsCopiedCollection(value)) continue;
                    list.Add((f, Copy(value)));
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
            foreach (var (f, v) in Snapshots[assembly])
            {
                if (f.IsInitOnly) RestoreInPlace(f.GetValue(null), v);
                else f.SetValue(null, Copy(v));
            }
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

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

    private static bool IsCopiedCollection(object? value) =>
        value is Array || value is not null && (IsGeneric(value, typeof(List<>)) || IsGeneric(value, typeof(Dictionary<,>)));

    private static object? Copy(object? value) => value switch
    {
        null => null,
        Array a => CopyArray(a),
        IList l when IsGeneric(value, typeof(List<>)) => Activator.CreateInstance(value.GetType(), l),
        // Keeps the dictionary's comparer.
        IDictionary when IsGeneric(value, typeof(Dictionary<,>)) =>
            Activator.CreateInstance(value.GetType(), value, value.GetType().GetProperty("Comparer")!.GetValue(value)),
        _ => value,
    };

    private static void RestoreInPlace(object? live, object? recorded)
    {
        switch (live, Copy(recorded))
        {
            case (Array to, Array from):
                Array.Copy(from, to, Math.Min(from.Length, to.Length));
                break;
            case (IList to, IList from):
                to.Clear();
                foreach (var item in from) to.Add(item);
                break;
            case (IDictionary to, IDictionary from):
                to.Clear();
                foreach (DictionaryEntry e in from) to.Add(e.Key, e.Value);
                break;
        }
    }

    private static Array CopyArray(Array a)
    {
        var copy = (Array)a.Clone();
        if (a.Rank == 1 && a.GetType().GetElementType() is { IsArray: true })
            for (int i = 0; i < a.Length; i++) copy.SetValue(Copy(a.GetValue(i)), i);
        return copy;
    }
}
