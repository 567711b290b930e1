/*
 * Checks that AtomicFile.WriteAllText either replaces a file completely or leaves the folder as it
 * was, and that the cleanup removes only names of its own temporary pattern. Failures are forced
 * through the optional stream wrapper: FailAfterStream lets a set number of bytes through and then
 * throws. The tests then inspect both the content and the list of files, because a stray temporary
 * file counts as a failure too.
 */
using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Passes bytes through until a budget is spent, then fails as a full disk or a crash would.</summary>
    private sealed class FailAfterStream(Stream inner, int budget) : Stream
    {
        /// <summary>
        /// Carries over between writes, so the budget covers the whole stream however the writer
        /// splits its data.
        /// </summary>
        private int _left = budget;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Writes what still fits before failing: with 10 left and 40 bytes asked for, 10 reach
            // the inner stream and then it throws. A write that fits exactly succeeds.
            var n = Math.Min(count, _left);
            inner.Write(buffer, offset, n);
            _left -= n;
            if (n < count)
            {
                throw new IOException("disk full");
            }
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void ReplacesTheFileAndLeavesNoTemporaryFiles()
    {
        var path = _dir.File("sub/data.json");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "second ünïcode");

        Assert.Equal("second ünïcode", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir.File("sub")));
        // 0xEF is the first byte of a UTF-8 byte order mark. ReadAllText strips a mark silently,
        // so only the raw bytes can show that none was written.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
    }

    [Theory]
    [InlineData("nothing written", 0)]
    [InlineData("part written", 10)]
    [InlineData("all but the last byte", 39)]
    public void AnInterruptedWriteKeepsTheOldContent(string name, int bytesBeforeFailure)
    {
        _ = name;
        var path = _dir.File("prefs.json");
        AtomicFile.WriteAllText(path, "old content that must survive");
        // Forty ASCII characters are 40 bytes in UTF-8, so the budget of 39 fails on the very last
        // one.
        var replacement = new string('x', 40);

        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, replacement, s => new FailAfterStream(s, bytesBeforeFailure)));

        Assert.Equal("old content that must survive", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void AnInterruptedFirstWriteLeavesNoFile()
    {
        var path = _dir.File("new.json");
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "abc", s => new FailAfterStream(s, 1)));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void StaleTemporaryFilesOfInterruptedWritesAreRemovedAndNothingElse()
    {
        var stale = new[]
        {
            _dir.Write(".prefs.json.0123456789abcdef0123456789abcdef.tmp", "{\"ints\""),
            _dir.Write("analytics/.outbox.jsonl.fedcba9876543210fedcba9876543210.tmp", "x"),
        };
        // Near misses that must stay: a plain data file, a name without the hex id, one without
        // the leading dot, and one whose id is in upper case.
        var kept = new[]
        {
            _dir.Write("prefs.json", "{}"),
            _dir.Write(".notes.tmp", "mine"),
            _dir.Write("draft.0123456789abcdef0123456789abcdef.tmp", "mine"),
            _dir.Write(".prefs.json.0123456789ABCDEF0123456789ABCDEF.tmp", "mine"),
        };

        // One of the two stale files lies in a subfolder, so the search has to be recursive.
        Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(_dir.Path));
        Assert.All(stale, p => Assert.False(File.Exists(p)));
        Assert.All(kept, p => Assert.True(File.Exists(p)));
        // A folder that doesn't exist counts as nothing to remove and doesn't throw.
        Assert.Equal(0, AtomicFile.RemoveStaleTemporaries(_dir.File("missing")));
    }
}
