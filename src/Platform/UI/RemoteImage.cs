using Mergefall.Platform.Scene;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.UI;

/// <summary>
/// Shows a picture downloaded from an address on the image of its object. Setting <see cref="Url"/> starts the
/// download; a failed download or a picture that does not decode leaves the image as it was and writes a log line.
/// An answer that arrives after the address changed again is dropped.
/// </summary>
public sealed class RemoteImage : Component
{
    private string _url = "";
    private int _request;

    /// <summary>The address shown; empty clears the picture.</summary>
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
            var request = ++_request;
            if (Target != null)
            {
                Target.Picture = null;
            }

            if (value.Length > 0)
            {
                WebRequests.Current.GetBytes(value, result => OnLoaded(request, value, result));
            }
        }
    }

    /// <summary>The image the picture goes on; the image of this object unless set.</summary>
    public Image? Target { get; set; }

    /// <summary>True once the picture of the current address is on the image.</summary>
    public bool IsLoaded { get; private set; }

    protected internal override void Awake() => Target ??= GetComponent<Image>();

    private void OnLoaded(int request, string url, WebResult result)
    {
        if (IsDestroyed || request != _request)
        {
            return;
        }

        IsLoaded = false;
        if (result.Kind != WebResultKind.Success)
        {
            Debug.LogWarning($"Picture \"{url}\" could not be downloaded: {result.Error}");
            return;
        }

        if (!Picture.TryDecode(result.Bytes, out var picture, out var problem))
        {
            Debug.LogWarning($"Picture \"{url}\" is not shown: {problem}");
            return;
        }

        if (Target != null)
        {
            Target.Picture = picture;
            Target.PictureRegion = new Rect(0f, 0f, 1f, 1f);
            Target.AspectRatio = picture!.Width / (float)picture.Height;
        }

        IsLoaded = true;
    }
}
