using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Twirlix.Tests.Shared;

/// <summary>
/// Finds class-wide state that can change: static fields that are written, or that hold something whose contents
/// change (a growing list, an array others can reach, an object of ours with a writable field).
/// </summary>
public static class ClassWideState
{
    private static readonly Type[] MutableCollections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>),
        typeof(SortedDictionary<,>), typeof(SortedList<,>), typeof(SortedSet<>), typeof(ConcurrentDictionary<,>),
        typeof(ConcurrentQueue<>), typeof(ConcurrentBag<>), typeof(ConcurrentStack<>),
    ];

    /// <summary>Every such field of <paramref name="assemblies"/>, as "Namespace.Type.Field", in ordinal order.</summary>
    public static List<string> Find(params Assembly[] assemblies) =>
        assemblies
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && CanChange(f))
                .Select(f => $"{t.FullName}.{Named(f)}"))
            .Order(StringComparer.Ordinal)
            .ToList();

    public static bool CanChange(FieldInfo field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!field.IsInitOnly)
        {
            return true;
        }

        var value = field.GetValue(null);
        var type = value?.GetType() ?? field.FieldType;

        // An array anyone else can reach is written by anyone; a private one is the class's own table.
        return (type.IsArray && !field.IsPrivate) || HoldsChangeableState(type, []);
    }

    private static bool HoldsChangeableState(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type))
        {
            return false;
        }

        if (type == typeof(StringBuilder) || (type.IsGenericType && MutableCollections.Contains(type.GetGenericTypeDefinition())))
        {
            return true;
        }

        // A delegate cannot change once made.
        if (!IsOurs(type) || type.IsSubclassOf(typeof(Delegate)))
        {
            return false;
        }

        // A class of ours whose instances change: any field that is not read-only, in it or a base class of ours, or
        // a read-only one holding such a thing.
        for (var t = type; t is not null && IsOurs(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly || HoldsChangeableState(f.FieldType, seen))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool IsOurs(Type type) => type.IsClass && type.Namespace?.StartsWith("Twirlix", StringComparison.Ordinal) == true;

    // An auto-property's backing field stands for the property.
    private static string Named(FieldInfo field) =>
        field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)] : field.Name;
}
