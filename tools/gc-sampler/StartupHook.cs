using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The managed heap as the runtime itself sees it, every 5 s, from a thread of its own in the game's process: what
/// was allocated, the collections of each generation, the heap and its committed memory after the last collection,
/// and the large-object heap's part. A line allocates a few hundred bytes, some 5 KB a minute.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string path = Environment.GetEnvironmentVariable("GC_SAMPLER_OUT") ?? "gc.tsv";
        var thread = new Thread(() => Sample(path)) { IsBackground = true, Name = "gc sampler" };
        thread.Start();
    }

    private static void Sample(string path)
    {
        using var writer = new StreamWriter(path) { AutoFlush = true };
        writer.WriteLine("seconds\tallocated_mib\tgen0\tgen1\tgen2\theap_mib\tcommitted_mib\tfragmented_mib\tloh_mib\tpause_ms");
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            const double MiB = 1024 * 1024;
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{clock.Elapsed.TotalSeconds:F0}\t{GC.GetTotalAllocatedBytes() / MiB:F1}\t{GC.CollectionCount(0)}\t{GC.CollectionCount(1)}\t{GC.CollectionCount(2)}\t{info.HeapSizeBytes / MiB:F1}\t{info.TotalCommittedBytes / MiB:F1}\t{info.FragmentedBytes / MiB:F1}\t{info.GenerationInfo[3].SizeAfterBytes / MiB:F1}\t{GC.GetTotalPauseDuration().TotalMilliseconds:F0}"));
            Thread.Sleep(5000);
        }
    }
}
