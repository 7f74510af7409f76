namespace Twirlix.Game.Ads;

/// <summary>
/// The two servers of the ad configuration document. The defaults point at this machine, so a build that was not
/// given real servers sends nothing out; TWIRLIX_AD_PRIMARY and TWIRLIX_AD_FALLBACK override them, and the host's
/// options override those.
/// </summary>
public sealed record AdEndpoints(string Primary, string Fallback)
{
    public const string DocumentPath = "/ad/ad.json";
    public const string PrimaryVariable = "TWIRLIX_AD_PRIMARY";
    public const string FallbackVariable = "TWIRLIX_AD_FALLBACK";

    public static AdEndpoints Default { get; } = new("http://127.0.0.1:8787" + DocumentPath, "http://127.0.0.1:8788" + DocumentPath);

    /// <summary>The defaults with each URL replaced by its environment variable when that is set and not blank.</summary>
    public static AdEndpoints FromEnvironment() => Resolve(null, null, Environment.GetEnvironmentVariable);

    /// <summary>For each URL the first that is given of: the option, the environment variable, the default.</summary>
    public static AdEndpoints Resolve(string? primaryOption, string? fallbackOption, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return new AdEndpoints(
            Pick(primaryOption, environment(PrimaryVariable), Default.Primary),
            Pick(fallbackOption, environment(FallbackVariable), Default.Fallback));
    }

    private static string Pick(string? option, string? variable, string fallback) =>
        !string.IsNullOrWhiteSpace(option) ? option.Trim()
        : !string.IsNullOrWhiteSpace(variable) ? variable.Trim()
        : fallback;
}
