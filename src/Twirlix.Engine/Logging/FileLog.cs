using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Twirlix.Engine.Logging;

/// <summary>
/// The game's log file. Each line is stamped with the local time and the process id and goes to the end of the
/// file in one write, under a lock shared by every process on this machine, so two games writing one log never
/// mix their lines. The file is opened for each line and closed again: a file deleted, moved aside or made
/// writable again is simply found anew, and another process's rotation is never written past. At about
/// <see cref="DefaultMaxBytes"/> the file rotates: twirlix.log becomes twirlix.log.1, that one .2, and the
/// oldest goes, so the log holds at most three files. The file begun by a rotation starts with this log's first line
/// again (the session's, which names the version and the options), so however long the session, its first and
/// last lines are both in the newest file. A line that cannot be written (disk full, folder gone or
/// read-only) is dropped and counted, and a partly written line is taken back, so the file holds whole lines only.
/// </summary>
public sealed class FileLog : LineLog
{
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Begins the line that repeats this log's first line (the session's) at the top of a new file after a rotation.</summary>
    public const string ContinuedMark = "the log was rotated; this session's first line: ";

    /// <summary>The file and its older generations: the file itself, .1 and .2.</summary>
    public const int KeptFiles = 3;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly string _pid;
    private readonly Mutex? _machineLock;
    private readonly ILog? _told;
    private readonly TimeProvider _clock;
    private bool _refusalTold;
    private string? _firstLine;

    /// <param name="path">The log file; created with the first line. Its folder is not created.</param>
    /// <param name="time">The clock that stamps lines; the system's when null.</param>
    /// <param name="maxBytes">The size at which the file rotates.</param>
    /// <param name="told">Where to say, once, that something other than a file is in the log's place.</param>
    public FileLog(string path, TimeProvider? time = null, long maxBytes = DefaultMaxBytes, ILog? told = null)
        : base(time)
    {
        _told = told;
        _clock = time ?? TimeProvider.System;
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        _path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        _machineLock = OpenMachineLock(_path);
    }

    public string FilePath => _path;

    /// <summary>The path of an older generation: 1 for the newest of them.</summary>
    public static string GenerationPath(string path, int generation) =>
        generation == 0 ? path : string.Create(CultureInfo.InvariantCulture, $"{path}.{generation}");

    private protected override string Format(DateTimeOffset time, bool isError, string message) =>
        $"{Stamp(time)} [{_pid}] {base.Format(time, isError, message)}";

    protected override void WriteLine(string line)
    {
        byte[] bytes = _utf8.GetBytes(line + Environment.NewLine);
        _firstLine ??= line;
        bool locked = Acquire();
        try
        {
            SafeFileHandle file = Open();
            try
            {
                long end = RandomAccess.GetLength(file);
                if (end > 0 && end + bytes.Length > _maxBytes)
                {
                    file.Dispose();
                    Rotate();
                    file = Open();
                    end = RandomAccess.GetLength(file);
                    if (end == 0 && !ReferenceEquals(line, _firstLine))
                    {
                        byte[] heading = _utf8.GetBytes(
                            Format(_clock.GetLocalNow(), false, ContinuedMark + LogText.OneLine(_firstLine!)) + Environment.NewLine);
                        WriteAt(file, heading, 0);
                        end = heading.Length;
                    }
                }

                WriteAt(file, bytes, end);
            }
            finally
            {
                file.Dispose();
            }
        }
        finally
        {
            if (locked)
            {
                _machineLock!.ReleaseMutex();
            }
        }
    }

    protected override void OnClosed() => _machineLock?.Dispose();

    private SafeFileHandle Open()
    {
        // A pipe in the log's place would hold the game until something read it: the line is dropped instead, and
        // the other log told once.
        try
        {
            return Files.FileGate.OpenHandle(_path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, log: null);
        }
        catch (Files.FileRefusedException e) when (!_refusalTold)
        {
            _refusalTold = true;
            _told?.Error(e.Message);
            throw;
        }
    }

    private static void WriteAt(SafeFileHandle file, byte[] bytes, long end)
    {
        try
        {
            RandomAccess.Write(file, bytes, end);
        }
        catch (Exception) when (TryTruncate(file, end))
        {
            throw;
        }
    }

    // Run inside an exception filter so the original failure is rethrown untouched; always false.
    private static bool TryTruncate(SafeFileHandle file, long length)
    {
        try
        {
            if (RandomAccess.GetLength(file) > length)
            {
                RandomAccess.SetLength(file, length);
            }
        }
        catch (Exception)
        {
            // The disk refuses even this; the next line that gets through starts after the fragment.
        }

        return false;
    }

    private void Rotate()
    {
        for (int generation = KeptFiles - 1; generation > 0; generation--)
        {
            string older = GenerationPath(_path, generation - 1);
            if (File.Exists(older))
            {
                File.Move(older, GenerationPath(_path, generation), overwrite: true);
            }
        }
    }

    private bool Acquire()
    {
        if (_machineLock is null)
        {
            return false;
        }

        try
        {
            // A writer holds it for one line; a process stuck for this long is not worth stopping the game for.
            return _machineLock.WaitOne(TimeSpan.FromSeconds(2));
        }
        catch (AbandonedMutexException)
        {
            // A process was killed while it held the lock; the lock is ours now.
            return true;
        }
    }

    /// <summary>
    /// 24 hex digits from two 64-bit FNV-1a passes: the same in every process, and no cryptography library to load
    /// at start-up only to name a lock.
    /// </summary>
    internal static string NameHash(ReadOnlySpan<byte> bytes)
    {
        const ulong prime = 1099511628211UL;
        ulong a = 14695981039346656037UL;
        ulong b = 0x6C62272E07BB0142UL;
        foreach (byte x in bytes)
        {
            a = (a ^ x) * prime;
            b = (b ^ (byte)~x) * prime;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{a:X16}{b >> 32:X8}");
    }

    /// <summary>One lock per log file for all processes of the machine, named after the file's full path.</summary>
    private static Mutex? OpenMachineLock(string path)
    {
        string key = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? path.ToUpperInvariant() : path;
        string hash = NameHash(Encoding.UTF8.GetBytes(key));
        try
        {
            return new Mutex(false, @"Global\twirlix-log-" + hash);
        }
        catch (Exception)
        {
            // Without one (no shared memory folder), lines from two processes may at worst overlap.
            return null;
        }
    }
}
