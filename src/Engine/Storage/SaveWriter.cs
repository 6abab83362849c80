using KartRace.Engine.Diagnostics;

namespace KartRace.Engine.Storage;

/// <summary>
/// Puts the game's saves on disk. In a window they are written on a writer thread of their own, so flushing a file
/// to disk (ten milliseconds and more) never stalls a frame; elsewhere (tests, headless runs) they are written at
/// once. Each job keeps the write-new-then-replace safety of the store that sends it. A job for a file that is still
/// waiting is replaced by a newer one for the same file, since only the last state matters. Everything waiting is
/// written before the program ends: <see cref="Flush"/> runs when the host quits and when the process exits.
/// </summary>
public static class SaveWriter
{
    private static readonly object Gate = new();
    private static readonly List<(string Key, Action Write)> Waiting = new();
    private static Thread? _thread;
    private static bool _busy;
    private static bool _exitHooked;
    private static volatile bool _inBackground;

    /// <summary>Writes go to the writer thread (the window turns this on); when false they run in the caller.</summary>
    public static bool InBackground
    {
        get => _inBackground;
        set
        {
            if (!value) Flush();
            _inBackground = value;
        }
    }

    /// <summary>Jobs waiting or being written.</summary>
    public static int Pending
    {
        get { lock (Gate) return Waiting.Count + (_busy ? 1 : 0); }
    }

    /// <summary>
    /// Writes a save: at once, or on the writer thread in the order asked. <paramref name="key"/> names what is
    /// written (a file's path): a job still waiting under the same key gives its place to this one.
    /// </summary>
    public static void Submit(string key, Action write)
    {
        if (!_inBackground)
        {
            write();
            return;
        }
        lock (Gate)
        {
            int i = Waiting.Count - 1;
            while (i >= 0 && Waiting[i].Key != key) i--;
            if (i >= 0) Waiting[i] = (key, write);
            else Waiting.Add((key, write));
            EnsureThread();
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Writes a whole file crash-safely (<see cref="SafeFile.Write"/>); a failure is logged with <paramref name="what"/>.</summary>
    public static void WriteFile(string path, byte[] bytes, string what) =>
        Submit(path, () =>
        {
            try
            {
                SafeFile.Write(path, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{what} {path} could not be written: {ex.Message}");
            }
        });

    /// <summary>Waits until every job asked for so far is on disk.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            while (Waiting.Count > 0 || _busy) Monitor.Wait(Gate);
        }
    }

    private static void EnsureThread()
    {
        if (_thread is not null) return;
        if (!_exitHooked)
        {
            _exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
        }
        // A background thread: it never keeps the process alive, and the exit hook above waits for its work.
        _thread = new Thread(Work) { IsBackground = true, Name = "Save writer" };
        _thread.Start();
    }

    private static void Work()
    {
        while (true)
        {
            Action write;
            lock (Gate)
            {
                while (Waiting.Count == 0) Monitor.Wait(Gate);
                write = Waiting[0].Write;
                Waiting.RemoveAt(0);
                _busy = true;
            }
            Run(write);
            lock (Gate)
            {
                _busy = false;
                Monitor.PulseAll(Gate);
            }
        }
    }

    private static void Run(Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex)
        {
            // A save job must never take the writer (or the frame) down; its own failures are logged inside it.
            Log.Error($"A save failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
