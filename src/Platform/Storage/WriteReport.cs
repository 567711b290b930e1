namespace Mergefall.Platform.Storage;

/// <summary>
/// Reports, on the frame thread, what a <see cref="SnapshotFile"/>'s background writes came to: <see cref="Failed"/>
/// once at the start of a run of failures, <see cref="Recovered"/> at the first success after one.
/// </summary>
internal sealed class WriteReport(SnapshotFile file)
{
    private long _reported;

    /// <summary>Raised with the reason when a write fails after the last one succeeded.</summary>
    public event Action<string>? Failed;

    /// <summary>Raised when a write succeeds after failures.</summary>
    public event Action? Recovered;

    /// <summary>True while the newest reported write (or refusal) failed.</summary>
    public bool Failing { get; private set; }

    /// <summary>True when a finished write waits to be reported.</summary>
    public bool Pending => file.Attempted != _reported;

    /// <summary>Raises the events for the writes finished since the last call; false while the newest one failed.</summary>
    public bool Report()
    {
        if (!Pending)
        {
            return !Failing;
        }

        var (attempted, _, failure) = file.Outcome();
        _reported = attempted;
        if (failure != null)
        {
            return Fail(failure);
        }

        if (Failing)
        {
            Failing = false;
            Recovered?.Invoke();
        }

        return true;
    }

    /// <summary>Counts a failure that happened before the writer (a file that may not be replaced); always false.</summary>
    public bool Fail(string reason)
    {
        if (!Failing)
        {
            Failing = true;
            Failed?.Invoke(reason);
        }

        return false;
    }
}
