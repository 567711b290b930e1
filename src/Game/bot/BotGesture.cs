using System.Numerics;

namespace Mergefall.Game.Bot;

/// <summary>
/// A scripted pointer: one screen position and button state per frame, played into the world's input from the
/// first step to the last. Reused from gesture to gesture, so playing one allocates nothing.
/// </summary>
public sealed class BotGesture
{
    private readonly List<(Vector2 Position, bool Down)> _steps = [];
    private int _next;

    /// <summary>True while steps are left to play.</summary>
    public bool IsPlaying => _next < _steps.Count;

    /// <summary>The steps of the gesture being played.</summary>
    public int StepCount => _steps.Count;

    /// <summary>Where the pointer was last put.</summary>
    public Vector2 LastPosition { get; private set; }

    /// <summary>A press of one frame and a release on the next, at one point.</summary>
    public void Tap(Vector2 position)
    {
        Clear();
        _steps.Add((position, true));
        _steps.Add((position, false));
    }

    /// <summary>A press at <paramref name="from"/>, a move to <paramref name="to"/> over the given frames, a short hold and a release.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames)
    {
        Clear();
        _steps.Add((from, true));
        _steps.Add((from, true));
        var frames = Math.Max(1, moveFrames);
        for (var i = 1; i <= frames; i++)
        {
            _steps.Add((Vector2.Lerp(from, to, i / (float)frames), true));
        }

        _steps.Add((to, true));
        _steps.Add((to, false));
    }

    /// <summary>Hands the next step to the input; false when the gesture is over.</summary>
    public bool PlayNext(Platform.Input.InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!IsPlaying)
        {
            return false;
        }

        var (position, down) = _steps[_next++];
        input.FeedPointer(position, down);
        LastPosition = position;
        return true;
    }

    /// <summary>Drops what is left of the gesture.</summary>
    public void Clear()
    {
        _steps.Clear();
        _next = 0;
    }
}
