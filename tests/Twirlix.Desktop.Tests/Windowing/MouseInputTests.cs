using System.Numerics;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine;
using Twirlix.Engine.Input;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Desktop.Tests.Windowing;

public class MouseInputTests
{
    /// <summary>
    /// Window events, x positions after the letter: D down, U up, M motion with the button held, m motion with it up,
    /// F focus lost, L leaving with the button held, l leaving with it up. Expected: the pointer's events in one
    /// frame, as kind letters with x.
    /// </summary>
    [Theory]
    [InlineData("D1 U1", "P1 R1")]
    [InlineData("D1 U1 D2 U2", "P1 R1 P2 R2")]
    [InlineData("D1 M2 M3 U4", "P1 M2 M3 R4")]
    [InlineData("D1 M1 U1", "P1 R1")] // a motion that goes nowhere is not a move
    [InlineData("m1 m2", "")] // no drag without the button
    [InlineData("D1 M2 F", "P1 M2 C2")] // focus lost mid-swipe: let go where last seen, clicking nothing
    [InlineData("D1 M2 L3", "P1 M2")] // leaving with the button held: the swipe goes on outside
    [InlineData("D1 M2 l", "P1 M2 C2")] // leaving with the button already up outside
    [InlineData("D1 M2 m5", "P1 M2 C2 ")] // the button came up unseen: let go where it was, then no drag
    [InlineData("D1 F U1", "P1 C1")] // the button's own up after the focus came back finds nothing down
    [InlineData("U1 F", "")]
    [InlineData("D1 D2 U3", "P1 R3")]
    public void Window_events_become_pointer_events_one_for_one(string input, string expected)
    {
        var log = new MemoryLog();
        var engine = new GameEngine(new EngineServices { Log = log, Preferences = new MemoryPreferenceStore(log) });
        var mouse = new MouseInput(engine.Pointer);
        foreach (string e in input.Split(' '))
        {
            var at = new Vector2(e.Length > 1 ? e[1] - '0' : 0, 0f);
            switch (e[0])
            {
                case 'D': mouse.ButtonDown(at); break;
                case 'U': mouse.ButtonUp(at); break;
                case 'M': mouse.Motion(at, buttonHeld: true); break;
                case 'm': mouse.Motion(at, buttonHeld: false); break;
                case 'F': mouse.Lost(); break;
                case 'L': mouse.Left(buttonHeld: true); break;
                case 'l': mouse.Left(buttonHeld: false); break;
            }
        }

        engine.Tick(1f / 60f);

        string Letter(PointerEvent e) => e.Kind switch { PointerEventKind.Press => "P", PointerEventKind.Release => "R", PointerEventKind.Cancel => "C", _ => "M" };
        Assert.Equal(expected.TrimEnd(), string.Join(' ', engine.Pointer.Events.Select(e => $"{Letter(e)}{e.Position.X}")));
    }
}
