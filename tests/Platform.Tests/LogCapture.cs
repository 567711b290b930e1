namespace Mergefall.Platform.Tests;

/// <summary>
/// Collects the log lines that mention <c>filter</c> while alive. Tests run in parallel and the log is
/// process-wide, so each test filters by something only it uses (its temp folder, a unique name).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly string _filter;
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogCapture(string filter)
    {
        _filter = filter;
        Debug.MessageLogged += OnMessage;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public bool Has(LogLevel level, string fragment)
    {
        foreach (var (l, m) in Lines)
        {
            if (l == level && m.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose() => Debug.MessageLogged -= OnMessage;

    private void OnMessage(LogLevel level, string message)
    {
        if (message.Contains(_filter, StringComparison.Ordinal))
        {
            lock (_lines)
            {
                _lines.Add((level, message));
            }
        }
    }
}
