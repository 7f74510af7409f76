using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Twirlix.Engine;
using Twirlix.Game.Scene;

namespace Twirlix.Game.Tests;

/// <summary>
/// Class-wide state that can change makes two scenes in one process share what each should own, and keeps the game's
/// tests from running side by side. The game and the engine keep none but the few listed here; a new one fails.
/// </summary>
public class ClassWideStateTests
{
    // Pure results and scratch memory, the same whichever scene asks and guarded for the start-up's two builds: the
    // drawn art (each picture is a function of its name and size) and the rasterizer's pooled buffers.
    private static readonly string[] Allowed =
    [
        "Twirlix.Game.Presentation.Art.ArtCache.Shared",
        "Twirlix.Game.Presentation.Art.RasterBuffers.Colours",
        "Twirlix.Game.Presentation.Art.RasterBuffers.Distances",
    ];

    private static readonly Type[] MutableCollections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>),
        typeof(SortedDictionary<,>), typeof(SortedList<,>), typeof(SortedSet<>), typeof(ConcurrentDictionary<,>),
        typeof(ConcurrentQueue<>), typeof(ConcurrentBag<>), typeof(ConcurrentStack<>),
    ];

    [Fact]
    public void The_game_and_the_engine_keep_no_class_wide_state_that_can_change()
    {
        var found = new[] { typeof(GameScene).Assembly, typeof(GameEngine).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && CanChange(f))
                .Select(f => $"{t.FullName}.{Named(f)}"))
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(Allowed.SequenceEqual(found), "class-wide state that can change:\n" + string.Join("\n", found.Except(Allowed)) + "\nno longer there:\n" + string.Join("\n", Allowed.Except(found)));
    }

    public static TheoryData<string, bool> Fixtures => new()
    {
        { nameof(Fixture.Counter), true },
        { nameof(Fixture.Settable), true },
        { nameof(Fixture.Row), true },
        { nameof(Fixture.Rows), true },
        { nameof(Fixture.Shown), true },
        { "_table", true },
        { nameof(Fixture.Frozen), false },
        { "_names", false },
        { nameof(Fixture.Colour), false },
        { nameof(Fixture.Ease), false },
    };

    // State changed only through methods (a list that grows, a row whose private field a method sets) is state too.
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void State_that_can_change_is_found_however_it_is_held(string field, bool changeable)
    {
        var info = typeof(Fixture).GetField(field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? typeof(Fixture).GetField($"<{field}>k__BackingField", BindingFlags.Static | BindingFlags.NonPublic)!;

        Assert.Equal(changeable, CanChange(info));
    }

    private static bool CanChange(FieldInfo field)
    {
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

    private delegate float Step(float t);

    private sealed class Counting
    {
        private int _count;

        public void Count() => _count++;

        public override string ToString() => _count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private sealed class Fixed(string name)
    {
        public string Name { get; } = name;
    }

    private sealed class WithRows
    {
        private readonly List<int> _rows = [];

        public void Add(int row) => _rows.Add(row);
    }

    private static class Fixture
    {
        public static int Counter = 1;

        public static Fixed Settable { get; set; } = new("a");

        public static readonly Counting Row = new();

        public static readonly WithRows Rows = new();

        public static readonly string[] Shown = ["a"];

        private static readonly IReadOnlyList<int> _table = new List<int> { 1 };

        public static readonly Fixed Frozen = new("b");

        private static readonly string[] _names = ["c"];

        public static readonly System.Numerics.Vector2 Colour = System.Numerics.Vector2.One;

        public static readonly Step Ease = t => t;

        public static IReadOnlyList<int> Table => _table;

        public static IReadOnlyList<string> Names => _names;
    }
}
