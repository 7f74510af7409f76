namespace Twirlix.Game.Language;

/// <summary>
/// The languages the game speaks, the default first. A new language is a new table added here and its texts in each
/// upgrade row (<see cref="Progression.Upgrades"/>); a test fails while a row lacks them.
/// </summary>
public static class Languages
{
    public static TextTable Zh => ZhTexts.Table;

    public static TextTable En => EnTexts.Table;

    public static IReadOnlyList<TextTable> All { get; } = [ZhTexts.Table, EnTexts.Table];

    public static TextTable Default => Zh;

    /// <summary>The table of <paramref name="code"/>, or null for a code no table has.</summary>
    public static TextTable? Find(string? code) => All.FirstOrDefault(t => string.Equals(t.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>The language after <paramref name="table"/>, round to the first.</summary>
    public static TextTable After(TextTable table)
    {
        int index = -1;
        for (int i = 0; i < All.Count; i++)
        {
            if (ReferenceEquals(All[i], table))
            {
                index = i;
            }
        }

        return All[(index + 1) % All.Count];
    }
}
