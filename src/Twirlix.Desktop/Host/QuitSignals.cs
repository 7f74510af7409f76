using System.Diagnostics;
using System.Runtime.InteropServices;
using Twirlix.Engine.Logging;

namespace Twirlix.Desktop.Host;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into the quit that closing the window gives: the signal's default ending is
/// cancelled and the frame loop is asked to stop, so the frame in progress (and any store write in it) finishes,
/// the game's quit step saves the exit time and the store is closed. The process then exits with 128 + the
/// signal's number, as shells report a signal. Signals that follow the first add nothing: one quit. Only when the
/// loop has not stopped several seconds after the first (a hung game) does a further signal end the process the
/// default way. The host that listens owns it; disposing it gives the signals back their default ending.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(5);

    private readonly ILog _log;
    private readonly TimeSpan _stuckAfter;
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _signal;
    private long _firstAt;
    private int _reported;

    internal QuitSignals(ILog log, TimeSpan stuckAfter)
    {
        _log = log;
        _stuckAfter = stuckAfter;
    }

    /// <summary>Starts listening until disposed; null on Windows, which sends no such signals.</summary>
    public static QuitSignals? Listen(ILog log)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var signals = new QuitSignals(log, StuckAfter);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            signals._registrations.Add(PosixSignalRegistration.Create(signal, context => context.Cancel = signals.Receive(context.Signal, Stopwatch.GetTimestamp())));
        }

        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    /// <summary>True once a quit signal has come; the frame loop stops on it. Read on the main thread, which writes the one log line of the quit.</summary>
    internal bool Requested
    {
        get
        {
            int signal = Volatile.Read(ref _signal);
            if (signal != 0 && Interlocked.Exchange(ref _reported, 1) == 0)
            {
                _log.Info($"{Name(signal)} received: quitting");
            }

            return signal != 0;
        }
    }

    /// <summary>0 without a signal, else 128 + the number of the first signal.</summary>
    internal int Code
    {
        get
        {
            int signal = Volatile.Read(ref _signal);
            return signal == 0 ? 0 : 128 + signal;
        }
    }

    /// <summary>Runs on the runtime's signal thread; true cancels the signal's default ending.</summary>
    internal bool Receive(PosixSignal signal, long timestamp)
    {
        if (Interlocked.CompareExchange(ref _signal, Number(signal), 0) == 0)
        {
            Volatile.Write(ref _firstAt, timestamp);
            return true;
        }

        return Stopwatch.GetElapsedTime(Volatile.Read(ref _firstAt), timestamp) < _stuckAfter;
    }

    /// <summary>The number Linux gives the signal; <see cref="PosixSignal"/> values are the runtime's own.</summary>
    internal static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        PosixSignal.SIGTERM => 15,
        _ => (int)signal,
    };

    private static string Name(int number) => number switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        3 => "SIGQUIT",
        15 => "SIGTERM",
        _ => "signal " + number,
    };
}
