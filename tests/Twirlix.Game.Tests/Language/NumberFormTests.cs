/*
 * Pins how NumberForms writes an int in each form and how a form is saved. Both Write overloads,
 * the one returning a string and the one filling a span, must give the same text, the Thousands
 * form is compared with TextManager.Abbreviate, and each form's code must lead back to it through
 * Find.
 */
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Tests.Language;

public class NumberFormTests
{
    /// <summary>
    /// Numbers below the first unit, and the negatives in these rows, are written in full. Above
    /// that, tenths round half up: 10499 is 1.0499 and gives 1万, 10500 is 1.05 and gives 1.1万.
    /// 99,999,500 would round to 10000万 and so moves on to 1亿, while Thousands has no larger unit
    /// and writes 999,950 as 1000k.
    /// </summary>
    [Theory]
    [InlineData(NumberForm.WanYi, 9999, "9999")]
    [InlineData(NumberForm.WanYi, 10000, "1万")]
    [InlineData(NumberForm.WanYi, 10499, "1万")]
    [InlineData(NumberForm.WanYi, 10500, "1.1万")]
    [InlineData(NumberForm.WanYi, 12345, "1.2万")]
    [InlineData(NumberForm.WanYi, 99_999_499, "9999.9万")]
    [InlineData(NumberForm.WanYi, 99_999_500, "1亿")]
    [InlineData(NumberForm.WanYi, 340_000_000, "3.4亿")]
    [InlineData(NumberForm.WanYi, 344_999_999, "3.4亿")]
    [InlineData(NumberForm.WanYi, 345_000_000, "3.5亿")]
    [InlineData(NumberForm.WanYi, int.MaxValue, "21.5亿")]
    [InlineData(NumberForm.WanYi, 0, "0")]
    [InlineData(NumberForm.WanYi, -25000, "-25000")]
    [InlineData(NumberForm.KiloMegaGiga, 999, "999")]
    [InlineData(NumberForm.KiloMegaGiga, 1000, "1K")]
    [InlineData(NumberForm.KiloMegaGiga, 1049, "1K")]
    [InlineData(NumberForm.KiloMegaGiga, 1050, "1.1K")]
    [InlineData(NumberForm.KiloMegaGiga, 999_949, "999.9K")]
    [InlineData(NumberForm.KiloMegaGiga, 999_950, "1M")]
    [InlineData(NumberForm.KiloMegaGiga, 1_234_567, "1.2M")]
    [InlineData(NumberForm.KiloMegaGiga, 999_949_999, "999.9M")]
    [InlineData(NumberForm.KiloMegaGiga, 999_950_000, "1B")]
    [InlineData(NumberForm.KiloMegaGiga, int.MaxValue, "2.1B")]
    [InlineData(NumberForm.KiloMegaGiga, -1, "-1")]
    [InlineData(NumberForm.Thousands, 1050, "1.1k")]
    [InlineData(NumberForm.Thousands, 999_950, "1000k")]
    [InlineData(NumberForm.Thousands, 12_345_678, "12345.7k")]
    public void Each_form_rounds_half_up_to_tenths_and_carries_into_the_next_unit(NumberForm form, int n, string text)
    {
        Assert.Equal(text, NumberForms.Write(form, n));
        Span<char> into = stackalloc char[TextManager.AbbreviatedRoom];
        // The span overload returns the number of characters written, and AbbreviatedRoom must be
        // enough for the longest row.
        Assert.Equal(text, new string(into[..NumberForms.Write(form, n, into)]));
    }

    [Fact]
    public void The_k_form_is_the_games_own_abbreviation_at_every_size()
    {
        for (long n = -10; n <= int.MaxValue; n = (n * 3) + 7)
        {
            Assert.Equal(TextManager.Abbreviate((int)n), NumberForms.Write(NumberForm.Thousands, (int)n));
        }
    }

    [Fact]
    public void Every_form_is_saved_under_a_code_of_its_own_that_finds_it_again()
    {
        foreach (var form in NumberForms.All)
        {
            Assert.Equal(form, NumberForms.Find(NumberForms.Code(form)));
        }

        Assert.Equal(NumberForms.All.Count, NumberForms.All.Select(NumberForms.Code).Distinct().Count());
        // An unknown code gives null, not a default form, so the caller can tell the two apart.
        Assert.Null(NumberForms.Find("roman"));
    }
}
