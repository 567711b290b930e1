using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Storage;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Sdk;

/// <summary>
/// The desktop tracking-authorization request: a small dialog in front of everything, answered once; the answer
/// is kept in the data folder's "tracking-authorization.txt" and given again to every later request without
/// asking. The dialog survives scene loads. With <see cref="AutoAnswer"/> set (automatic play, no window), it
/// is answered without being shown.
/// </summary>
public sealed class TrackingAuthorizationDialog(World world) : ITrackingAuthorization
{
    public const string FileName = "tracking-authorization.txt";

    /// <summary>The texts of the dialog.</summary>
    public const string Question = "Allow Mergefall to track your activity across other companies' apps and websites?";

    public const string AllowCaption = "Allow";

    public const string DenyCaption = "Ask App Not to Track";

    private SceneObject? _dialog;
    private readonly List<ITrackingAuthorizationListener> _waiting = [];

    /// <summary>When set, a request that would show the dialog is answered with this instead.</summary>
    public TrackingAuthorizationStatus? AutoAnswer { get; set; }

    public TrackingAuthorizationStatus? Answer
    {
        get
        {
            var path = world.GetSystem<DataFolder>().GetPath(FileName);
            return File.Exists(path) && Enum.TryParse<TrackingAuthorizationStatus>(File.ReadAllText(path).Trim(), out var s) ? s : null;
        }
    }

    /// <summary>The open dialog, or null.</summary>
    public SceneObject? Dialog => _dialog;

    public void Request(ITrackingAuthorizationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Answer is { } known)
        {
            world.MainThread.Post(() => listener.Tell(known));
            return;
        }

        if (AutoAnswer is { } auto)
        {
            Store(auto);
            world.MainThread.Post(() => listener.Tell(auto));
            return;
        }

        _waiting.Add(listener);
        _dialog ??= Build();
    }

    /// <summary>Answers the open dialog, as its buttons do.</summary>
    public void Choose(TrackingAuthorizationStatus status)
    {
        Store(status);
        if (_dialog != null)
        {
            SceneObject.Destroy(_dialog);
            _dialog = null;
        }

        foreach (var l in _waiting)
        {
            l.Tell(status);
        }

        _waiting.Clear();
    }

    private void Store(TrackingAuthorizationStatus status)
    {
        try
        {
            AtomicFile.WriteAllText(world.GetSystem<DataFolder>().GetPath(FileName), status.ToString());
        }
        catch (IOException e)
        {
            Debug.LogWarning("Tracking authorization: the answer could not be kept (" + e.Message + "); it will be asked again");
        }
    }

    private SceneObject Build()
    {
        var canvas = UiFactory.OverlayCanvas(world, "TrackingAuthorizationDialog", 30000, new Vector2(1080, 1920));
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var dim = UiFactory.Fill(canvas.Transform, "Dim");
        UiFactory.Shape(dim, Shape.Rect, new Color(0f, 0f, 0f, 0.55f), blocksPointer: true);
        var panel = UiFactory.Rect(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 640f));
        UiFactory.Shape(panel, Shape.RoundedRect, new Color(0.97f, 0.97f, 0.98f, 1f), 48f, blocksPointer: true);
        UiFactory.Text(panel.Transform, "Question", new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(760f, 260f), Question, 46f, new Color(0.1f, 0.1f, 0.12f, 1f));
        var allow = UiFactory.Button(panel.Transform, "Allow", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(700f, 110f), AllowCaption, Color.FromHex("#2F7CF6"));
        allow.OnClick.AddListener(() => Choose(TrackingAuthorizationStatus.Authorized));
        var deny = UiFactory.Button(panel.Transform, "Deny", new Vector2(0.5f, 0f), new Vector2(0f, 105f), new Vector2(700f, 110f), DenyCaption, Color.FromHex("#8A8F98"), 46f);
        deny.OnClick.AddListener(() => Choose(TrackingAuthorizationStatus.Denied));
        return canvas.SceneObject;
    }
}
