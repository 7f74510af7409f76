using System.Globalization;
using System.Text;
using Twirlix.Engine.Storage;

namespace Twirlix.Game.SavedState;

/// <summary>Integer arrays in the preference store: one text value, the decimal numbers joined by "|".</summary>
public static class IntArrayPrefs
{
    private const NumberStyles PieceStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    /// <summary>Writes the array and returns true. An empty array writes nothing; it and any failure return false.</summary>
    public static bool SaveIntArray(IPreferenceStore store, string key, int[] values)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (values is null || values.Length == 0)
        {
            return false;
        }

        try
        {
            var text = new StringBuilder(values.Length * 7);
            for (int i = 0; i < values.Length; i++)
            {
                if (i > 0)
                {
                    text.Append('|');
                }

                text.Append(values[i].ToString(CultureInfo.InvariantCulture));
            }

            store.SetString(key, text.ToString());
            return true;
        }
        catch (Exception)
        {
            // The result is the only report a caller gets, as the callers that append to a log ignore it.
            return false;
        }
    }

    /// <summary>The array under <paramref name="key"/>; empty when the key is absent.</summary>
    /// <exception cref="FormatException">A piece between separators is not a 32-bit decimal integer; nothing is returned then.</exception>
    public static int[] LoadIntArray(IPreferenceStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(key))
        {
            return [];
        }

        string[] pieces = store.GetString(key).Split('|');
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], PieceStyle, CultureInfo.InvariantCulture, out values[i]))
            {
                throw new FormatException($"'{key}' piece {i} \"{pieces[i]}\" is not a 32-bit integer");
            }
        }

        return values;
    }
}
