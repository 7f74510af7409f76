/*
 * Checks what a frame sees of the keys reported since the previous one. Tests call Press and
 * Release first, then Tick, and only then read Presses, IsDown and WasPressed. The first test
 * writes whole frame sequences as short strings; the others cover modifiers, bindings on a held
 * key, ReleaseAll and Key.None.
 */
using Twirlix.Engine.Input;

namespace Twirlix.Engine.Tests.Input;

public class KeyboardTests
{
    /// <summary>
    /// Frames are separated by '|'. Input: 'd' + key letter goes down, 'r' marks the host's repeat flag, 'u' up.
    /// Expected per frame: the presses in order ('*' after a repeat), then '/', then the keys down at the end.
    /// </summary>
    [Theory]
    [InlineData("dS", "S/S")]
    [InlineData("dS uS", "S/")]
    [InlineData("dS|drS|uS", "S/S|S*/S|/")]
    [InlineData("dS|dS", "S/S|S*/S")] // a key already down repeats, whatever the host said
    [InlineData("dS uS dS uS", "S S/")] // two taps in one frame are two first presses
    [InlineData("dS dE", "S E/S E")]
    [InlineData("uS", "/")]
    public void Frame_sees_presses_in_order_and_held_keys(string input, string expected)
    {
        var f = new EngineFixture();
        var keyboard = f.Engine.Keyboard;
        var keys = new[] { Key.Space, Key.Escape };
        // Any letter other than S stands for Escape, so a mistyped key in a row goes unnoticed.
        Key KeyOf(char c) => c == 'S' ? Key.Space : Key.Escape;
        var seen = new List<string>();
        foreach (string frame in input.Split('|'))
        {
            foreach (string e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (e[0])
                {
                    // This guarded case has to stay above the plain 'd', which would otherwise
                    // take "drS" and read 'r' as the key.
                    case 'd' when e[1] == 'r': keyboard.Press(KeyOf(e[2]), repeat: true); break;
                    case 'd': keyboard.Press(KeyOf(e[1])); break;
                    case 'u': keyboard.Release(KeyOf(e[1])); break;
                }
            }

            f.Tick();
            string presses = string.Join(' ', keyboard.Presses.Select(p => (p.Key == Key.Space ? "S" : "E") + (p.Repeat ? "*" : "")));
            // Held keys come out in the order of the keys array, Space first, and not in the order
            // they were pressed.
            string held = string.Join(' ', keys.Where(keyboard.IsDown).Select(k => k == Key.Space ? "S" : "E"));
            seen.Add($"{presses}/{held}");
        }

        Assert.Equal(expected, string.Join('|', seen));
    }

    /// <summary>
    /// Alt with Shift does not match a binding for Alt alone, and a binding without modifiers needs
    /// none held.
    /// </summary>
    [Theory]
    [InlineData(KeyModifiers.Alt, KeyModifiers.Alt, true)]
    [InlineData(KeyModifiers.None, KeyModifiers.Alt, false)]
    [InlineData(KeyModifiers.Alt | KeyModifiers.Shift, KeyModifiers.Alt, false)]
    [InlineData(KeyModifiers.None, KeyModifiers.None, true)]
    public void A_binding_matches_its_exact_modifiers(KeyModifiers held, KeyModifiers asked, bool matches)
    {
        var f = new EngineFixture();
        f.Engine.Keyboard.Press(Key.Enter, held);

        f.Tick();

        Assert.Equal(matches, f.Engine.Keyboard.WasPressed(Key.Enter, asked));
    }

    [Fact]
    public void A_held_key_is_pressed_once_for_bindings_and_release_all_lets_go()
    {
        var f = new EngineFixture();
        var keyboard = f.Engine.Keyboard;
        int toggles = 0;
        keyboard.Press(Key.F11);
        for (int frame = 0; frame < 5; frame++)
        {
            f.Tick();
            toggles += keyboard.WasPressed(Key.F11) ? 1 : 0;
            // Sent after the reading, so it belongs to the next frame. Frame 0 sees the first
            // press and frames 1 to 4 see only repeats, which WasPressed does not count, so
            // toggles stays at 1.
            keyboard.Press(Key.F11, repeat: true);
        }

        // The repeat from the last round is still waiting here; after the release it must not show
        // up as a press or a held key.
        keyboard.ReleaseAll();
        f.Tick();

        Assert.Equal(1, toggles);
        Assert.False(keyboard.IsDown(Key.F11));
        Assert.False(keyboard.WasPressed(Key.F11));
    }

    [Fact]
    public void Key_none_is_never_reported()
    {
        var f = new EngineFixture();
        f.Engine.Keyboard.Press(Key.None);

        f.Tick();

        // Key.None is dropped both as a press and as a held key.
        Assert.Empty(f.Engine.Keyboard.Presses);
        Assert.False(f.Engine.Keyboard.IsDown(Key.None));
    }
}
