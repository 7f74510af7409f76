using System.Reflection;
using Twirlix.Engine;
using Twirlix.Game.Scene;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests;

/// <summary>
/// Class-wide state that can change makes two scenes in one process share what each should own, and keeps the game's
/// tests from running side by side. The game and the engine keep none; a new one fails.
/// </summary>
public class ClassWideStateTests
{
    [Fact]
    public void The_game_and_the_engine_keep_no_class_wide_state_that_can_change()
    {
        var found = ClassWideState.Find(typeof(GameScene).Assembly, typeof(GameEngine).Assembly);

        Assert.True(found.Count == 0, "class-wide state that can change:\n" + string.Join("\n", found));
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

        Assert.Equal(changeable, ClassWideState.CanChange(info));
    }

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
