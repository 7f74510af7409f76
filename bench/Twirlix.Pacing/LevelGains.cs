using System.Globalization;
using System.Text;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;

namespace Twirlix.Pacing;

/// <summary>What one bought level changed: the same run played at the levels before and after the purchase.</summary>
public readonly record struct LevelGain(PurchaseRecord Purchase, RunRecord Before, RunRecord After)
{
    /// <summary>A speed level must make the run pay this much more at the same multiplier.</summary>
    public const double SpeedShare = 0.03;

    /// <summary>A grease level must make the run last this much longer after its last swipe, in seconds.</summary>
    public const double GreaseSeconds = 0.5;

    public bool IsSpeed => Purchase.What == Upgrades.Speed.SavedKey;

    /// <summary>The run's spins after against before, less one: the run's pay at the same multiplier.</summary>
    public double PayShare => Before.Spins == 0 ? double.PositiveInfinity : (After.Spins / (double)Before.Spins) - 1.0;

    public double LongerSeconds => After.SecondsFromLastSwipe - Before.SecondsFromLastSwipe;

    /// <summary>A speed level pays visibly more; a grease level makes the run visibly longer, or pays as a speed level must.</summary>
    public bool IsLive => IsSpeed ? PayShare >= SpeedShare : LongerSeconds >= GreaseSeconds || PayShare >= SpeedShare;
}

/// <summary>
/// Plays, for every speed and grease level bought in the first hours, one run of the same swipes on a fresh save at
/// the levels before the purchase and one at the levels after it, so a level that changes nothing shows.
/// Runs after the simulation: each try builds its own scene on a fresh save; the tries share only their art.
/// </summary>
public static class LevelGains
{
    public const double WithinHours = 10;

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static List<LevelGain> Measure(IEnumerable<PurchaseRecord> purchases, int seed, SpinLimits? limits = null, float? drag = null)
    {
        var tried = new Dictionary<(int Speed, int Grease), RunRecord>();
        var art = new ArtLibrary();
        RunRecord Run(int speed, int grease)
        {
            if (!tried.TryGetValue((speed, grease), out var run))
            {
                run = Simulation.TryRun(speed, grease, seed, limits, drag, art);
                tried[(speed, grease)] = run;
            }

            return run;
        }

        var gains = new List<LevelGain>();
        foreach (var p in purchases.Where(p => p.PlayMinutes <= WithinHours * 60))
        {
            if (p.What == Upgrades.Speed.SavedKey)
            {
                gains.Add(new LevelGain(p, Run(p.SpeedLevel - 1, p.GreaseLevel), Run(p.SpeedLevel, p.GreaseLevel)));
            }
            else if (p.What == Upgrades.Grease.SavedKey)
            {
                gains.Add(new LevelGain(p, Run(p.SpeedLevel, p.GreaseLevel - 1), Run(p.SpeedLevel, p.GreaseLevel)));
            }
        }

        return gains;
    }

    /// <summary>The goal line and, for each upgrade, its smallest gains and the first levels that fall short.</summary>
    public static string Describe(List<LevelGain> gains)
    {
        ArgumentNullException.ThrowIfNull(gains);
        var text = new StringBuilder();
        var dead = gains.Where(g => !g.IsLive).ToList();
        text.AppendLine(C, $"{(dead.Count == 0 ? "met   " : "MISSED")} no dead levels in the first {WithinHours:F0} h: {gains.Count - dead.Count} of {gains.Count} speed and grease levels pay at least {LevelGain.SpeedShare:P0} more (speed) or last at least {LevelGain.GreaseSeconds:F1} s longer (grease) in the same run");
        foreach (bool speed in new[] { true, false })
        {
            var these = gains.Where(g => g.IsSpeed == speed).ToList();
            if (these.Count == 0)
            {
                continue;
            }

            var least = speed ? these.MinBy(g => g.PayShare) : these.MinBy(g => g.LongerSeconds);
            var short_ = these.Where(g => !g.IsLive).Take(8).Select(g => string.Create(C, $"{g.Purchase.Level} ({g.PayShare:+0.0%;-0.0%}, {g.LongerSeconds:+0.0;-0.0} s)"));
            text.AppendLine(C, $"       {(speed ? "speed" : "grease")}: levels {these.Min(g => g.Purchase.Level)}-{these.Max(g => g.Purchase.Level)}, least gain at level {least.Purchase.Level}: {least.PayShare:+0.0%;-0.0%} pay, {least.LongerSeconds:+0.0;-0.0} s; short: {string.Join(", ", short_)}{(these.Count(g => !g.IsLive) > 8 ? ", ..." : "")}");
        }

        return text.ToString();
    }
}
