using System.Globalization;
using System.Reflection;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>The one <see cref="ArtLibrary"/> every scene of the process draws from.</summary>
public static class ArtCache
{
    /// <summary>Changes with every change to the code that draws the art (a hash of its sources, made at build time).</summary>
    public static string Version { get; } = typeof(ArtCache).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "ArtVersion")?.Value ?? "unversioned";

    public static ArtLibrary Shared { get; } = new(Version);

    public static int Count => Shared.Count;

    public static Sprite GetOrDraw(string key, Func<Sprite> draw) => Shared.GetOrDraw(key, draw);

    internal static string Key(string kind, params object[] parts) =>
        kind + "|" + string.Join("|", parts.Select(p => p is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : p.ToString()));
}
