using System.Diagnostics;
using System.Globalization;
using Mergefall.Desktop.Audio;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Bench;

/// <summary>
/// Steady play's sound work, per frame: the game's sound table and pool, the music loop and a stream of field
/// sounds (a brick touch every frame, a cube hit every 4th, a coin every 6th, a merge every 30th, a break every
/// 60th), mixed by the silent backend or, with "device", by the sound card. Beside it the same frames with no
/// sound, as the floor. Reports time and bytes allocated per frame after a warm-up. Options: [device] [frames].
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    public string Name => "audio";

    public void Run(string[] args)
    {
        var device = args.Contains("device");
        var frames = args.FirstOrDefault(a => a.All(char.IsDigit)) is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : 6000;
        using var backend = device ? RaylibAudioBackend.TryOpen() : null;
        if (device && backend == null)
        {
            Console.WriteLine("audio: no playback device; measuring the silent backend");
        }

        var floor = Measure(frames, backend, playSounds: false);
        var play = Measure(frames, backend, playSounds: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"audio ({(backend != null ? "device" : "silent")}), {frames} frames: floor {floor.Us:F2} us {floor.Bytes:F1} B/frame; " +
            $"with sounds {play.Us:F2} us {play.Bytes:F1} B/frame; pool {play.Pool} sources"));
    }

    private static (double Us, double Bytes, int Pool) Measure(int frames, IAudioBackend? backend, bool playSounds)
    {
        using var host = new HeadlessHost();
        ActionManager.ClearActionManagerData();
        if (backend != null)
        {
            host.World.GetSystem<AudioSystem>().Backend = backend;
        }

        SoundSet.Register(host.World);
        var audio = Assets.LoadCopy<AudioManager>(VexlonManagers.ManagersFolder + "/AudioManager")
            ?? throw new InvalidOperationException("The sound table is missing from the content.");
        audio.Initialize();
        if (playSounds)
        {
            new SceneObject("Music").AddComponent<MusicLoop>().audioManager = audio;
        }

        var frame = 0;
        void Step()
        {
            if (playSounds)
            {
                Play(frame, 1, AudioType.BrickTouch);
                Play(frame, 4, AudioType.CubeHit);
                Play(frame, 6, AudioType.CoinLand);
                Play(frame, 30, AudioType.Merge);
                Play(frame, 60, AudioType.CubeBreak);
            }

            host.StepFrame();
            frame++;
        }

        for (var i = 0; i < 600; i++)
        {
            Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Step();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var pool = host.World.FindAll<PoolableSound>(includeInactive: true).Count;
        ActionManager.ClearActionManagerData();
        return (watch.Elapsed.TotalMilliseconds * 1000 / frames, bytes / (double)frames, pool);
    }

    private static void Play(int frame, int every, AudioType type)
    {
        if (frame % every == 0)
        {
            ActionManager.PlayAudio!(type, true, null);
        }
    }
}
