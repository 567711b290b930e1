using Mergefall.Desktop.Tests.Support;

namespace Mergefall.Desktop.Tests;

/// <summary>
/// The game on a virtual sound card: a private PulseAudio server with a null sink, whose monitor is recorded
/// while the bot plays. The game must open the device and what reaches the sink must not be silence.
/// </summary>
public sealed class AudioDeviceTests : IDisposable
{
    // Starts its own sound server on a socket in the test's folder, so no other sound user is touched, runs the
    // game while recording the sink, then stops the recorder and the server it started.
    private const string Script = """
        set -u
        dir="$1"; shift
        for tool in pulseaudio pactl parec; do
          command -v "$tool" >/dev/null || { echo "$tool is not installed (Debian: pulseaudio, pulseaudio-utils)" >&2; exit 91; }
        done
        export XDG_RUNTIME_DIR="$dir/pulse" HOME="$dir/pulse"
        mkdir -p "$XDG_RUNTIME_DIR"
        pulseaudio -n --daemonize=no --exit-idle-time=-1 --disable-shm=yes \
          -L "module-null-sink sink_name=vsink" \
          -L "module-native-protocol-unix socket=$dir/pulse/native auth-anonymous=1" 2>"$dir/pulse.log" &
        server=$!
        export PULSE_SERVER="unix:$dir/pulse/native"
        for _ in $(seq 1 100); do pactl info >/dev/null 2>&1 && break; sleep 0.05; done
        parec -d vsink.monitor --format=s16le --channels=1 --rate=22050 --raw >"$dir/sink.raw" &
        recorder=$!
        "$@" 2>"$dir/game.log"
        code=$?
        sleep 0.3
        kill "$recorder" "$server" 2>/dev/null
        wait "$recorder" "$server" 2>/dev/null
        exit $code
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("mergefall-audio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheGameOpensTheDeviceAndWhatReachesTheSinkIsNotSilence()
    {
        var script = Path.Combine(_dir, "run.sh");
        File.WriteAllText(script, Script);
        var run = DesktopProcess.RunWithDisplay(
            "bash", script, _dir, DesktopProcess.Executable, "--data-dir", Path.Combine(_dir, "data"), "--bot", "--hidden", "--quit-after", "4");

        Assert.True(run.ExitCode != 91, run.Error);
        var log = File.ReadAllText(Path.Combine(_dir, "game.log"));
        Assert.True(run.ExitCode == 0, run.Error + log);
        Assert.Contains("Audio: playback device opened.", log, StringComparison.Ordinal);

        var samples = File.ReadAllBytes(Path.Combine(_dir, "sink.raw"));
        Assert.True(samples.Length > 22050 * 2, $"only {samples.Length} bytes recorded");
        var (rms, peak) = Loudness(samples);
        Assert.True(rms > 100 && peak > 1000, $"the sink heard rms {rms:0}, peak {peak}: silence");
    }

    private static (double Rms, int Peak) Loudness(byte[] pcm)
    {
        double sum = 0;
        var peak = 0;
        var n = pcm.Length / 2;
        for (var i = 0; i < n; i++)
        {
            int s = BitConverter.ToInt16(pcm, i * 2);
            sum += (double)s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }

        return (Math.Sqrt(sum / Math.Max(1, n)), peak);
    }
}
