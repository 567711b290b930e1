/*
 * Builds small BMP files in memory and feeds them to Picture.TryDecode directly, or through a
 * CannedServer's address to a VideoPlayer. Bmp writes the files, including one whose header lies
 * about its width. The player tests depend on a real download, so StepUntil keeps running world
 * frames until a condition holds; after that, frames of chosen length move game time exactly.
 * Failures are recognised by their log lines, which are collected through a static event.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Tests.Web;
using Mergefall.Platform.UI;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Tests.UI;

/// <summary>Decoding downloaded pictures with size limits, and the clip player that loops a strip of frames.</summary>
public sealed class PictureTests : IDisposable
{
    private readonly World _world = new();

    public PictureTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>An uncompressed 32-bit BMP, rows from the top; <paramref name="pixel"/> gives (x, y) as RGBA.</summary>
    internal static byte[] Bmp(int width, int height, Func<int, int, uint> pixel, int claimedWidth = 0)
    {
        // 54 is the 14-byte file header plus the 40-byte info header. At 4 bytes a pixel, rows
        // need no padding.
        var data = new byte[54 + (width * height * 4)];
        data[0] = (byte)'B';
        data[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(2), data.Length);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(14), 40);
        // A claimed width changes the header alone; the array keeps the size of the real pixels.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(18), claimedWidth > 0 ? claimedWidth : width);
        // A negative height marks a BMP whose rows run from the top down.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(22), -height);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(28), 32);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                var i = 54 + (((y * width) + x) * 4);
                // BMP stores blue, green, red, alpha, while the value holds red in its highest
                // byte. Red, 0xFF0000FF, is written as 00 00 FF FF.
                data[i] = (byte)(c >> 8);
                data[i + 1] = (byte)(c >> 16);
                data[i + 2] = (byte)(c >> 24);
                data[i + 3] = (byte)c;
            }
        }

        return data;
    }

    [Fact]
    public void A_picture_decodes_to_rgba_rows_from_the_top()
    {
        var bytes = Bmp(2, 2, (x, y) => y == 0 ? 0xFF0000FFu : 0x00FF00FFu);
        Assert.True(Picture.TryDecode(bytes, out var picture, out var problem), problem);
        Assert.Equal((2, 2), (picture!.Width, picture.Height));
        // The top row is red and the bottom row green, so the first and last pixels show the
        // channel order and the row order at once.
        Assert.Equal([255, 0, 0, 255], picture.Rgba[..4]);
        Assert.Equal([0, 255, 0, 255], picture.Rgba[^4..]);
    }

    /// <summary>
    /// The reason is a part of the expected message. The third row is one byte past the limit; the
    /// last is a tiny file, so its refusal must come from the size the header claims.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "empty", [], "no picture data" },
        { "not a picture", "<html>garbled</html>"u8.ToArray(), "not a picture format" },
        { "over the byte limit", new byte[Picture.MaxEncodedBytes + 1], "over the limit" },
        { "a header claiming a huge picture", Bmp(2, 2, (_, _) => 0u, claimedWidth: 100_000), "over the size limit" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_picture_data_is_refused_with_a_reason(string caseName, byte[] bytes, string reason)
    {
        Assert.False(Picture.TryDecode(bytes, out var picture, out var problem), caseName);
        Assert.Null(picture);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The download takes real time, so the loop sleeps a little between frames and gives up after
    /// 10 seconds. The condition is called once more at the end, so it must be repeatable.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            _world.Frame(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.True(done());
    }

    [Fact]
    public void The_player_loops_a_strip_of_square_frames_in_game_time()
    {
        // A 16 x 4 strip holds four square frames of 4 x 4; x / 4 gives each frame its own red
        // value, 0 to 3.
        using var server = CannedServer.Serving(Bmp(16, 4, (x, _) => (uint)(x / 4) << 24 | 0xFFu));
        var image = new SceneObject(_world, "Clip").AddComponent<Image>();
        var player = image.SceneObject.AddComponent<VideoPlayer>();
        player.Target = image;
        player.FramesPerSecond = 10f;
        player.Url = server.Url;
        player.Play();
        StepUntil(() => player.IsPrepared);

        Assert.Equal(4, player.FrameCount);
        var frames = new HashSet<int>();
        // 30 steps of 0.05 s are 1.5 s, or about 15 frames at 10 a second, so the strip of four
        // loops more than three times.
        for (var i = 0; i < 30; i++)
        {
            _world.Frame(0.05f);
            frames.Add(player.Frame);
            Assert.Equal(0.25f, image.PictureRegion.Width, 4);
            Assert.Equal(player.Frame * 0.25f, image.PictureRegion.X, 4);
        }

        Assert.Equal([0, 1, 2, 3], frames.Order());
        var held = player.Frame;
        _world.Clock.TimeScale = 0f;
        // Half a second would be five frames at normal speed; with the time scale at 0 the frame
        // must hold.
        _world.Frame(0.5f);
        Assert.Equal(held, player.Frame);
    }

    [Fact]
    public void A_strip_that_is_not_whole_frames_or_a_failed_download_leaves_the_image_empty()
    {
        // 10 / 4 is two and a half frames.
        using var strip = CannedServer.Serving(Bmp(10, 4, (_, _) => 0xFFFFFFFFu));
        using var missing = new CannedServer("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n");
        // Other tests log at the same time: keep only the lines about these two addresses.
        var logged = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (text.Contains(strip.Url, StringComparison.Ordinal) || text.Contains(missing.Url, StringComparison.Ordinal))
            {
                // The handler can be called from other threads, so the list is locked here and
                // where the wait below reads it.
                lock (logged)
                {
                    logged.Add(text);
                }
            }
        }

        Debug.MessageLogged += OnLog;
        try
        {
            foreach (var url in new[] { strip.Url, missing.Url })
            {
                var image = new SceneObject(_world, "Clip").AddComponent<Image>();
                var player = image.SceneObject.AddComponent<VideoPlayer>();
                player.Target = image;
                player.Url = url;
                player.Play();
                // IsPrepared stays false in both cases, so the log line is the sign that the
                // player has finished with the address.
                StepUntil(() =>
                {
                    lock (logged)
                    {
                        return logged.Exists(l => l.Contains(url, StringComparison.Ordinal));
                    }
                });
                Assert.False(player.IsPrepared);
                Assert.Null(image.Picture);
            }
        }
        finally
        {
            // The event is static: without this the handler would stay attached after the test.
            Debug.MessageLogged -= OnLog;
        }

        Assert.Contains(logged, l => l.Contains("not whole square frames", StringComparison.Ordinal));
        Assert.Contains(logged, l => l.Contains("could not be downloaded", StringComparison.Ordinal));
    }
}
