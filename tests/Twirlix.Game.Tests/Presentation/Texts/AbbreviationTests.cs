using System.Globalization;
using System.Numerics;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Tests.Presentation.Texts;

/// <summary>The thousands form checked against an exact rational computation over the whole 32-bit range.</summary>
public class AbbreviationTests
{
    [Fact]
    public void Every_sampled_value_rounds_half_up_at_both_steps_as_the_exact_quotient_gives()
    {
        var mismatches = new List<string>();
        foreach (int n in Sample())
        {
            string expected = Exact(n);
            string actual = TextManager.Abbreviate(n);
            if (expected != actual && mismatches.Count < 10)
            {
                mismatches.Add($"{n}: {actual}, exact {expected}");
            }
        }

        Assert.Empty(mismatches);
    }

    [Theory]
    [InlineData(1050, "1.1k")] // 1.05f is 1.04999995...: seven digits make it 1.050000 first
    [InlineData(100290251, "100290.3k")]
    [InlineData(1048576500, "1048577k")]
    [InlineData(999950, "1000k")]
    public void The_exact_reference_agrees_with_the_worked_examples(int n, string text)
    {
        // Keeps the reference itself honest: it must give the examples worked out by hand.
        Assert.Equal(text.Replace(".", Separator, StringComparison.Ordinal), Exact(n));
    }

    private static string Separator => CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;

    /// <summary>
    /// The float quotient as an exact fraction; rounded half up to 7 significant digits, then to tenths, in integers.
    /// </summary>
    private static string Exact(int n)
    {
        if (n < 1000)
        {
            return n.ToString(CultureInfo.InvariantCulture);
        }

        double q = n / 1000f; // exact: every float is a double
        long bits = BitConverter.DoubleToInt64Bits(q);
        int exponent = (int)((bits >> 52) & 0x7FF) - 1075;
        BigInteger numerator = (bits & 0xFFFFFFFFFFFFFL) | (1L << 52);
        BigInteger denominator = BigInteger.One;
        if (exponent >= 0)
        {
            numerator <<= exponent;
        }
        else
        {
            denominator <<= -exponent;
        }

        int integerDigits = BigInteger.Divide(numerator, denominator).ToString(CultureInfo.InvariantCulture).Length;
        int decimals = 7 - integerDigits;
        BigInteger scale = BigInteger.Pow(10, decimals);

        // floor(x + 1/2) is half up for positive x.
        BigInteger seven = ((2 * numerator * scale) + denominator) / (2 * denominator);
        BigInteger tenths = decimals == 0 ? seven * 10 : ((2 * seven) + (scale / 10)) / (2 * (scale / 10));
        BigInteger whole = tenths / 10;
        int tenth = (int)(tenths % 10);
        string text = whole.ToString(CultureInfo.InvariantCulture);
        if (tenth != 0)
        {
            text += Separator + tenth.ToString(CultureInfo.InvariantCulture);
        }

        return text + "k";
    }

    /// <summary>A million seeded values spread over the range, the edges, and the values next to each tie of tenths.</summary>
    private static IEnumerable<int> Sample()
    {
        yield return int.MinValue;
        yield return -1;
        yield return 0;
        yield return 999;
        yield return 1000;
        yield return int.MaxValue;
        for (int shift = 10; shift <= 30; shift++)
        {
            int power = 1 << shift;
            yield return power - 1;
            yield return power;
            yield return power + 1;
        }

        // Where the tenths tie: x.x5 thousands, in every decade, and their neighbours.
        for (long decade = 1000; decade <= 1_000_000_000; decade *= 10)
        {
            for (long k = 0; k < 2000; k++)
            {
                long tie = decade + (k * 100) + 50;
                for (long d = -2; d <= 2; d++)
                {
                    long n = tie + d;
                    if (n <= int.MaxValue)
                    {
                        yield return (int)n;
                    }
                }
            }
        }

        ulong state = 0x9E3779B97F4A7C15UL;
        for (int i = 0; i < 1_000_000; i++)
        {
            // xorshift64*: fixed sequence, no shared random source.
            state ^= state >> 12;
            state ^= state << 25;
            state ^= state >> 27;
            ulong r = state * 0x2545F4914F6CDD1DUL;
            yield return (int)(uint)(r >> 32);
        }
    }
}
