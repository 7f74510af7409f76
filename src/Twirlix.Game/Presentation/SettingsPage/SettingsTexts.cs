using System.Globalization;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Input;

namespace Twirlix.Game.Presentation.SettingsPage;

/// <summary>The keyboard's keys as the settings page lists them.</summary>
public static class SettingsTexts
{
    public const string VolumeDown = "−";
    public const string VolumeUp = "+";

    /// <summary>
    /// Each key, or key pair, with what it does, for a bar of <paramref name="tabs"/> tabs; the page shows them in this
    /// order, two to a row. A key whose name is a word of its own (Space, Enter) names it by <see cref="KeyRow.CapWord"/>.
    /// </summary>
    public static IReadOnlyList<KeyRow> KeyList(int tabs) =>
    [
        new("←", TextId.DoesSwipe),
        new("Esc", TextId.DoesClose),
        new("S", TextId.DoesShop),
        new(TabKeys(tabs), TextId.DoesTabs),
        new("M", TextId.DoesSound),
        new("", TextId.DoesStop, TextId.KeySpace),
        new("", TextId.DoesTake, TextId.KeyEnter),
        new("F11", TextId.DoesFullscreen),
        new("", TextId.DoesFullscreen, TextId.KeyAltEnter),
    ];

    /// <summary>The number keys that switch between <paramref name="tabs"/> tabs, as a cap names them: "1-5".</summary>
    public static string TabKeys(int tabs) => string.Create(CultureInfo.InvariantCulture, $"1-{Math.Min(tabs, KeyboardControls.TabKeyCount)}");
}

/// <summary>The controller's buttons as the settings page lists them while one is attached.</summary>
public static class PadTexts
{
    public static readonly IReadOnlyList<KeyRow> ButtonList =
    [
        new("A", TextId.DoesTake),
        new("B", TextId.DoesClose),
        new("LB/RB", TextId.DoesTabs),
        new("Start", TextId.DoesShop),
        new("", TextId.DoesSwipe, TextId.KeyRightStick),
    ];
}

/// <summary>A key cap of the list and what the key does.</summary>
public sealed record KeyRow(string Cap, TextId Does, TextId? CapWord = null)
{
    /// <summary>The cap's name in a language.</summary>
    public string CapIn(TextTable words)
    {
        ArgumentNullException.ThrowIfNull(words);
        return CapWord is { } word ? words[word] : Cap;
    }
}
