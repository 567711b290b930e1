using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.UI;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Sdk;

/// <summary>
/// The video player: plays a short clip from an address onto an image, looping, in game time (a paused game holds
/// it). A clip is a picture strip of square frames side by side, played at <see cref="FramesPerSecond"/>; a clip
/// that fails to download or decode leaves the image empty and writes a log line.
/// </summary>
public sealed class VideoPlayer : Component
{
    private string _url = "";
    private int _request;
    private Picture? _clip;
    private int _frames;
    private float _time;

    /// <summary>The clip's address; a new address stops the old clip and loads the new one.</summary>
    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url)
            {
                return;
            }

            _url = value;
            _clip = null;
            _frames = 0;
            _time = 0f;
            if (Target != null)
            {
                Target.Picture = null;
            }

            var request = ++_request;
            if (value.Length > 0)
            {
                WebRequests.Current.GetBytes(value, result => OnLoaded(request, value, result));
            }
        }
    }

    /// <summary>The image the frames are drawn on.</summary>
    public Image? Target { get; set; }

    public float FramesPerSecond { get; set; } = 12f;

    public bool IsPlaying { get; private set; }

    /// <summary>True once the current address's clip is loaded.</summary>
    public bool IsPrepared => _clip != null;

    /// <summary>Frames in the loaded clip; 0 before it is loaded.</summary>
    public int FrameCount => _frames;

    /// <summary>The frame shown now.</summary>
    public int Frame => _frames == 0 ? 0 : (int)(_time * FramesPerSecond) % _frames;

    public void Play() => IsPlaying = true;

    public void Stop()
    {
        IsPlaying = false;
        _time = 0f;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || _clip == null)
        {
            return;
        }

        // Wrapped at the clip's length so a long run keeps the frame time precise.
        _time = (_time + Time.DeltaTime) % (_frames / FramesPerSecond);
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (Target == null || _clip == null)
        {
            return;
        }

        Target.Picture = _clip;
        var w = 1f / _frames;
        Target.PictureRegion = new Rect(Frame * w, 0f, w, 1f);
        Target.AspectRatio = 1f;
    }

    private void OnLoaded(int request, string url, WebResult result)
    {
        if (IsDestroyed || request != _request)
        {
            return;
        }

        if (result.Kind != WebResultKind.Success)
        {
            Debug.LogWarning($"Clip \"{url}\" could not be downloaded: {result.Error}");
            return;
        }

        if (!Picture.TryDecode(result.Bytes, out var clip, out var problem))
        {
            Debug.LogWarning($"Clip \"{url}\" is not played: {problem}");
            return;
        }

        if (clip!.Width % clip.Height != 0)
        {
            Debug.LogWarning($"Clip \"{url}\" is not played: a {clip.Width} x {clip.Height} strip is not whole square frames.");
            return;
        }

        _clip = clip;
        _frames = clip.Width / clip.Height;
        _time = 0f;
        ShowFrame();
    }
}
