using System.Collections;
using Mergefall.Platform;

namespace Mergefall.Game.Tests;

/// <summary>
/// Every log line written while alive, as texts (enumerated) and with their levels. The game tests run one at
/// a time, so the lines are this test's own.
/// </summary>
public sealed class LogLines : IEnumerable<string>, IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _entries = [];

    public LogLines() => Debug.MessageLogged += OnMessage;

    public IReadOnlyList<(LogLevel Level, string Text)> Entries => _entries;

    public IEnumerable<string> At(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Text);

    public IEnumerator<string> GetEnumerator() => _entries.Select(e => e.Text).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose() => Debug.MessageLogged -= OnMessage;

    private void OnMessage(LogLevel level, string text) => _entries.Add((level, text));
}
