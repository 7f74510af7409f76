/*
 * Proves that GameFixture throws on an error line unless the test declared its text, either
 * through ExpectErrors or in the constructor. The tests get their error lines from a component
 * whose Update throws or from a direct write to the engine's log, then advance frames with Tick
 * and look at what was thrown or logged.
 */
using Twirlix.Engine.Scene;

namespace Twirlix.Game.Tests;

/// <summary>The scene fixture's tripwire: an error line no test asked for fails the test.</summary>
public class GameFixtureTests
{
    [Fact]
    public void An_error_line_the_test_did_not_expect_fails_it_at_the_frame_that_wrote_it()
    {
        var game = new GameFixture();
        game.Scene.Canvas.AddComponent<FailingEveryFrame>();

        var failure = Assert.Throws<UnexpectedErrorLineException>(() => game.Tick());

        Assert.Contains("FailingEveryFrame", failure.Message, StringComparison.Ordinal);
        Assert.Contains("broken on purpose", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_swallowed_unexpected_error_still_fails_the_next_frame()
    {
        var game = new GameFixture();
        try
        {
            game.Engine.Log.Error("written and caught somewhere");
        }
        catch (UnexpectedErrorLineException)
        {
            // As a catch-all in the code under test would.
        }

        // The catch above has used up any throw from the write itself, so the fixture must
        // remember the line and throw again from Tick.
        Assert.Throws<UnexpectedErrorLineException>(() => game.Tick());
    }

    [Fact]
    public void Declared_errors_pass_and_stay_readable_in_the_log()
    {
        var game = new GameFixture();
        game.ExpectErrors("broken on purpose");
        game.Scene.Canvas.AddComponent<FailingEveryFrame>();

        game.Tick(3);

        // One line per frame: the component goes on being updated after its first exception, so 3
        // ticks leave 3 lines.
        Assert.Equal(3, game.Log.Errors.Count(e => e.Contains("broken on purpose", StringComparison.Ordinal)));
    }

    [Fact]
    public void Errors_expected_from_the_start_can_be_given_when_the_fixture_is_made()
    {
        var game = new GameFixture(null, "broken on purpose");
        game.Scene.Canvas.AddComponent<FailingEveryFrame>();

        game.Tick();

        Assert.Single(game.Log.Errors);
    }

    private sealed class FailingEveryFrame : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
