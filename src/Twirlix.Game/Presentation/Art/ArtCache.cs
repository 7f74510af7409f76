using System.Collections.Concurrent;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// Keeps every sprite drawn so far by its key (kind, size, colours). Sprites are immutable, so one picture serves
/// every scene built in the process; a rebuilt scene draws nothing again.
/// </summary>
public static class ArtCache
{
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Sprites = new(StringComparer.Ordinal);

    public static int Count => Sprites.Count;

    public static Sprite GetOrDraw(string key, Func<Sprite> draw) =>
        Sprites.GetOrAdd(key, _ => new Lazy<Sprite>(draw, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    internal static string Key(string kind, params object[] parts) =>
        kind + "|" + string.Join("|", parts.Select(p => p is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : p.ToString()));
}
