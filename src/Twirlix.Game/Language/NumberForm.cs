using System.Globalization;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Language;

/// <summary>How a compact number reads: the game's own thousands with "k", 万 and 亿, or K, M and B.</summary>
public enum NumberForm
{
    Thousands,
    WanYi,
    KiloMegaGiga,
}

/// <summary>The compact number forms: their saved codes and the one writer every compact number on screen goes through.</summary>
public static class NumberForms
{
    public const NumberForm Default = NumberForm.Thousands;

    public static IReadOnlyList<NumberForm> All { get; } = [NumberForm.Thousands, NumberForm.WanYi, NumberForm.KiloMegaGiga];

    private static readonly (long Unit, string Suffix)[] WanYiUnits = [(10_000, "万"), (100_000_000, "亿")];
    private static readonly (long Unit, string Suffix)[] KmbUnits = [(1_000, "K"), (1_000_000, "M"), (1_000_000_000, "B")];

    /// <summary>The code the save keeps.</summary>
    public static string Code(NumberForm form) => form switch
    {
        NumberForm.WanYi => "wanyi",
        NumberForm.KiloMegaGiga => "kmb",
        _ => "k",
    };

    /// <summary>The form saved as <paramref name="code"/>, or null for a code no form has.</summary>
    public static NumberForm? Find(string? code) => All.Select(f => (NumberForm?)f).FirstOrDefault(f => Code(f!.Value) == code);

    public static NumberForm After(NumberForm form) => All[(All.ToList().IndexOf(form) + 1) % All.Count];

    /// <summary>
    /// A sum that may pass the 32-bit limit (the statistics' totals), in <paramref name="form"/>: as <see cref="Write(NumberForm, int)"/>
    /// within the limit; past it in whole thousands for "k", whose thousands already have seven digits there, and as the
    /// other forms write any value.
    /// </summary>
    public static string Write(NumberForm form, long n)
    {
        if (n is >= int.MinValue and <= int.MaxValue)
        {
            return Write(form, (int)n);
        }

        Span<char> text = stackalloc char[TextManager.AbbreviatedRoom];
        int length = form switch
        {
            NumberForm.WanYi => WriteScaled(n, text, WanYiUnits),
            NumberForm.KiloMegaGiga => WriteScaled(n, text, KmbUnits),
            _ => WriteThousands(n, text),
        };
        return new string(text[..length]);
    }

    private static int WriteThousands(long n, Span<char> destination)
    {
        // Below the 32-bit limit's negative end, as the int form, the plain integer.
        if (n < 0)
        {
            n.TryFormat(destination, out int plain, provider: CultureInfo.InvariantCulture);
            return plain;
        }

        long thousands = (n / 1000) + (n % 1000 >= 500 ? 1 : 0);
        thousands.TryFormat(destination, out int length, provider: CultureInfo.InvariantCulture);
        destination[length] = 'k';
        return length + 1;
    }

    public static string Write(NumberForm form, int n)
    {
        Span<char> text = stackalloc char[TextManager.AbbreviatedRoom];
        return new string(text[..Write(form, n, text)]);
    }

    /// <summary>
    /// <paramref name="n"/> in <paramref name="form"/>, into <paramref name="destination"/> of
    /// <see cref="TextManager.AbbreviatedRoom"/> characters; returns how many it wrote. The "k" form is the game's own
    /// thousands abbreviation, single-precision quotient and all. The others round the exact value half up to one
    /// decimal, a tenths digit of 0 left out; a value that rounds up to the next unit is written in it (9999.95万 is 1亿).
    /// Below the first unit, and for negative values, the plain integer.
    /// </summary>
    public static int Write(NumberForm form, int n, Span<char> destination) => form switch
    {
        NumberForm.WanYi => WriteScaled(n, destination, WanYiUnits),
        NumberForm.KiloMegaGiga => WriteScaled(n, destination, KmbUnits),
        _ => TextManager.Abbreviate(n, destination),
    };

    private static int WriteScaled(long n, Span<char> destination, (long Unit, string Suffix)[] units)
    {
        int unit = -1;
        for (int i = 0; i < units.Length; i++)
        {
            if (n >= units[i].Unit)
            {
                unit = i;
            }
        }

        if (unit < 0)
        {
            n.TryFormat(destination, out int plain, provider: CultureInfo.InvariantCulture);
            return plain;
        }

        long tenths = Tenths(n, units[unit].Unit);
        if (unit + 1 < units.Length && tenths >= 10 * (units[unit + 1].Unit / units[unit].Unit))
        {
            unit++;
            tenths = Tenths(n, units[unit].Unit);
        }

        long whole = tenths / 10;
        int tenth = (int)(tenths % 10);
        whole.TryFormat(destination, out int length, provider: CultureInfo.InvariantCulture);
        if (tenth != 0)
        {
            string separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
            separator.AsSpan().CopyTo(destination[length..]);
            length += separator.Length;
            destination[length++] = (char)('0' + tenth);
        }

        units[unit].Suffix.AsSpan().CopyTo(destination[length..]);
        return length + units[unit].Suffix.Length;
    }

    // n / unit in tenths, rounded half up, exactly; a sum of the record stays far below where n x 10 would wrap.
    private static long Tenths(long n, long unit) => (long)((((Int128)n * 10) + (unit / 2)) / unit);
}
