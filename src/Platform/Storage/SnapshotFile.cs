namespace Mergefall.Platform.Storage;

/// <summary>
/// A file whose latest content is written by one background thread, so the atomic write and its syncs stay off
/// the frame thread. The owner hands in numbered snapshots; the writer always writes the newest one it holds
/// (a burst of snapshots while a write is under way costs one more write, not one each) through
/// <see cref="AtomicFile"/>. The owner copies into a buffer that is reused, so handing in allocates nothing once
/// the buffers have grown to the file's size. Files made with <c>writesFirst</c> (the saved records) are taken
/// before the others in every cycle of the writer, so a record handed in before a preference snapshot is on the
/// disk no later than that snapshot, whatever was queued first.
/// </summary>
internal sealed class SnapshotFile
{
    // One thread for every snapshot file of the process: the files are small and written rarely. Tests hold the
    // gate to hand in several snapshots before the writer can take any.
    internal static readonly object Gate = new();
    private static readonly List<SnapshotFile> Queue = [];
    private static Thread? _thread;
    private static bool _busy;
    private static string? _busyPath;

    private byte[] _pending = new byte[1024];
    private byte[] _writing = new byte[1024];
    private int _pendingLength;
    private long _pendingGeneration;
    private bool _queued;

    // Outcome of the writes, written under Gate; _attempted is also read without it, for the per-frame check.
    private long _attempted;
    private long _written;
    private string? _failure;
    private int _writeCount;

    public SnapshotFile(string path, bool writesFirst = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        WritesFirst = writesFirst;
    }

    /// <summary>True when the writer takes this file before every waiting file made without the flag.</summary>
    public bool WritesFirst { get; }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>The newest generation handed in (0 before the first).</summary>
    public long Submitted { get; private set; }

    /// <summary>How many writes succeeded.</summary>
    public int WriteCount
    {
        get
        {
            lock (Gate)
            {
                return _writeCount;
            }
        }
    }

    /// <summary>
    /// Hands in the content of <paramref name="generation"/> (greater than every earlier one); the bytes are copied
    /// before this returns. A snapshot not yet taken up by the writer is replaced.
    /// </summary>
    public void Submit(ReadOnlySpan<byte> content, long generation)
    {
        lock (Gate)
        {
            if (_pending.Length < content.Length)
            {
                _pending = new byte[Math.Max(content.Length, _pending.Length * 2)];
            }

            content.CopyTo(_pending);
            _pendingLength = content.Length;
            _pendingGeneration = generation;
            Submitted = generation;
            if (!_queued)
            {
                _queued = true;
                Queue.Add(this);
                EnsureThread();
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>
    /// The outcome of the newest write attempt: the generation it wrote (0 for none yet), the newest generation
    /// written successfully, and why that attempt failed (null when it succeeded).
    /// </summary>
    public (long Attempted, long Written, string? Failure) Outcome()
    {
        lock (Gate)
        {
            return (_attempted, _written, _failure);
        }
    }

    /// <summary>The generation of the newest finished write attempt, read without the lock (the frame's check).</summary>
    public long Attempted => Volatile.Read(ref _attempted);

    /// <summary>Waits until the writer has tried every generation handed in so far.</summary>
    public void WaitForWriter()
    {
        lock (Gate)
        {
            while (_queued || _attempted < Submitted)
            {
                Monitor.Wait(Gate);
            }
        }
    }

    /// <summary>
    /// Waits until no snapshot handed in for <paramref name="path"/> (by any owner) is waiting or being written, so
    /// a reader that opens the file next finds the newest content.
    /// </summary>
    public static void WaitForWritesTo(string path)
    {
        lock (Gate)
        {
            while (Pending(path))
            {
                Monitor.Wait(Gate);
            }
        }
    }

    private static bool Pending(string path)
    {
        if (_busy && _busyPath == path)
        {
            return true;
        }

        foreach (var file in Queue)
        {
            if (file.Path == path)
            {
                return true;
            }
        }

        return false;
    }

    // The oldest waiting file that writes first, else the oldest waiting file; called under Gate.
    private static SnapshotFile TakeNext()
    {
        var at = Queue.FindIndex(static f => f.WritesFirst);
        if (at < 0)
        {
            at = 0;
        }

        var file = Queue[at];
        Queue.RemoveAt(at);
        return file;
    }

    private static void EnsureThread()
    {
        if (_thread != null)
        {
            return;
        }

        _thread = new Thread(Run) { IsBackground = true, Name = "Snapshot file writer" };
        _thread.Start();

        // A process that ends without its host's shutdown path still puts the last snapshots on the disk.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DrainAtExit();
    }

    private static void DrainAtExit()
    {
        var deadline = Environment.TickCount64 + 5000;
        lock (Gate)
        {
            while (Queue.Count > 0 || _busy)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(Gate, (int)left))
                {
                    return;
                }
            }
        }
    }

    private static void Run()
    {
        while (true)
        {
            SnapshotFile file;
            int length;
            long generation;
            lock (Gate)
            {
                while (Queue.Count == 0)
                {
                    Monitor.Wait(Gate);
                }

                file = TakeNext();
                file._queued = false;
                (file._pending, file._writing) = (file._writing, file._pending);
                length = file._pendingLength;
                generation = file._pendingGeneration;
                _busy = true;
                _busyPath = file.Path;
            }

            string? failure = null;
            try
            {
                AtomicFile.WriteAllBytes(file.Path, file._writing.AsSpan(0, length));
            }
            catch (Exception e)
            {
                // Whatever the write threw, the thread stays up for the next snapshot; the owner reports it.
                failure = e.Message.TrimEnd('.');
            }

            lock (Gate)
            {
                file._failure = failure;
                if (failure == null)
                {
                    file._written = generation;
                    file._writeCount++;
                }

                // Published last, so a reader that sees the new generation finds its outcome under the lock.
                Volatile.Write(ref file._attempted, generation);
                _busy = false;
                _busyPath = null;
                Monitor.PulseAll(Gate);
            }
        }
    }
}
