using BenchmarkDotNet.Running;

namespace Twirlix.Benchmarks;

public static class Program
{
    /// <summary>
    /// "hour" prints the first and last minute of an hour of real play; "record-size H" the store's size after H hours
    /// of play; "painter [PAIRS]" the window-surface painter against its old self in alternating pairs; anything else
    /// goes to BenchmarkDotNet.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args is ["record-size", var hours])
        {
            Console.Write(RecordSize.Measure(int.Parse(hours, System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }

        if (args is ["painter", ..] && args.Length <= 2)
        {
            Console.Write(PainterPairs.Measure(args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 11));
            return;
        }

        if (args is ["hour"])
        {
            Console.Write(HourOfPlay.Format(HourOfPlay.Play()));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
