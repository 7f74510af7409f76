/*
 * Reads the options, plays one simulation and prints its timeline, milestones and goals, then
 * replays bought levels through LevelGains, writes the optional plot and ends with the summary
 * line. The seed, spin limits and drag given to the simulation go to the level tries too, so both
 * measure the same tuning. Exit code 2 means the arguments were not understood, 0 that the report
 * was printed; a missed goal does not change the code.
 */
using System.Diagnostics;
using System.Globalization;
using Twirlix.Game.Play;
using Twirlix.Game.Scene.Panels;
using Twirlix.Pacing;

// Plays the real scene for a number of hours with a model player and prints how the economy paces.
double hours = 1;
var model = PlayerModel.Cheapest;
string? plotFile = null;
int seed = 1;
SpinLimits? limits = null;
float? drag = null;
for (int i = 0; i < args.Length; i++)
{
    // Each case asks for a following argument, so an option left last without its value falls
    // through to the usage text.
    switch (args[i])
    {
        case "--hours" when i + 1 < args.Length:
            hours = double.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--model" when i + 1 < args.Length:
            model = args[++i] switch
            {
                "cheapest" => PlayerModel.Cheapest,
                "speed" => PlayerModel.Speed,
                var other => throw new ArgumentException($"unknown model '{other}': cheapest or speed"),
            };
            break;
        case "--plot" when i + 1 < args.Length:
            plotFile = args[++i];
            break;
        case "--seed" when i + 1 < args.Length:
            seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--try" when i + 1 < args.Length:
            // Top speed base, exponent, offset and ceiling; rest seconds, seconds per grease level and longest; base drag.
            float[] n = args[++i].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            // The order of the eight numbers is fixed: the first seven fill SpinLimits and the
            // eighth is the drag, so a shorter list fails on the index.
            limits = new SpinLimits(n[0], n[1], n[2], n[3], n[4], n[5], n[6]);
            drag = n[7];
            break;
        default:
            Console.Error.WriteLine("usage: Twirlix.Pacing --hours N --model cheapest|speed [--plot FILE.png] [--seed N] [--try TOP,EXP,OFFSET,CEIL,REST,PERLEVEL,LONGEST,DRAG]");
            return 2;
    }
}

var watch = Stopwatch.StartNew();
var sim = new Simulation(model, seed, limits, drag);
// A run under way at the end is played out, so the records can reach a little past the requested
// hours.
sim.Play(hours);
watch.Stop();

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"model {model}, seed {seed}: {sim.Runs.Count} runs, {sim.Breaks.Count} breaks, {sim.ErrorLines} error lines, {watch.Elapsed.TotalSeconds:F1} s to play"));
Console.WriteLine("player: 10 swipes a run of 150-400 canvas units over 0.1 s, 0.3-1.5 s apart; claims 1 s after the card; newest spinner; a 15 min break every hour, 8 h every 8 hours");
Console.WriteLine();
Console.WriteLine(Report.Timeline(sim, hours, OfflineCard.MaxEarnedCoins));
Console.WriteLine(Report.Milestones(sim));
Console.WriteLine(Report.Goals(sim, hours, OfflineCard.MaxEarnedCoins));

// The tries rebuild the scene, so they come after everything that reads the simulation's scene.
watch.Restart();
var gains = LevelGains.Measure(sim.Purchases, seed, limits, drag);
Console.WriteLine(LevelGains.Describe(gains));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"({gains.Count} levels tried in {watch.Elapsed.TotalSeconds:F1} s)"));
if (plotFile is not null)
{
    // Needs only the recorded lists, so it can follow the level tries.
    File.WriteAllBytes(plotFile, Charts.Draw(sim, hours, model).ToPng());
    Console.WriteLine($"plot: {plotFile}");
}

// The coin count comes from this simulation's own store; each try creates another store, so the
// figure is still that of the main play.
Console.WriteLine(Report.Summary(sim, hours));
return 0;
