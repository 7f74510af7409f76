using System.Globalization;
using Twirlix.Engine.Logging;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.SettingsPage;

/// <summary>
/// A setting from 0 to 100 % in steps of 10 with its readout (a number and a bar): a volume, the shake's strength.
/// What the value does is the owner's <see cref="Apply"/>; the gauge loads, checks, shows and saves it.
/// </summary>
public sealed class PercentGauge(string name, Func<int> load, Action<int> save)
{
    public const int Max = 100;

    /// <summary>One press of a control moves the value this many percent.</summary>
    public const int Step = 10;

    public Text Text { get; set; } = null!;

    public Image Fill { get; set; } = null!;

    /// <summary>Told the value whenever it is loaded or changed.</summary>
    public Action<int>? Apply { get; set; }

    public int Value { get; private set; } = Max;

    /// <summary>Takes the saved value; one outside 0-100 % is held to the range, said once and saved so.</summary>
    public void Load(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        int saved = load();
        int value = Math.Clamp(saved, 0, Max);
        if (value != saved)
        {
            log.Error(string.Create(CultureInfo.InvariantCulture, $"the saved {name} {saved} is outside 0-100 %: {value} % is used and saved"));
            save(value);
        }

        Show(value);
    }

    /// <summary>Sets the value, held to 0-100 %, and saves it; false when it was so already.</summary>
    public bool Set(int percent)
    {
        int value = Math.Clamp(percent, 0, Max);
        if (value == Value)
        {
            return false;
        }

        Show(value);
        save(value);
        return true;
    }

    private void Show(int value)
    {
        Value = value;
        Apply?.Invoke(value);
        Text.Value = value.ToString(CultureInfo.InvariantCulture) + "%";
        Fill.FillAmount = value / (float)Max;
    }
}
