using System.Numerics;

namespace Mergefall.Platform.Input;

/// <summary>
/// Pointer and keys as the world sees them this frame. The host (or a test) feeds raw state at any time;
/// the frame loop latches it at the input step, so "pressed this frame" holds for exactly one frame.
/// Pointer positions are in screen pixels, origin at the top left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _rawKeys = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly List<Key> _scratch = [];
    private Vector2 _rawPointer;
    private bool _rawDown;
    private bool _pressFed;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Scroll wheel movement of this frame.</summary>
    public float Scroll { get; private set; }

    private float _rawScroll;

    public void FeedPointer(Vector2 position, bool down)
    {
        _rawPointer = position;
        if (down && !_rawDown)
        {
            _pressFed = true;
        }

        _rawDown = down;
    }

    public void FeedPointerPosition(Vector2 position) => _rawPointer = position;

    public void FeedScroll(float amount) => _rawScroll += amount;

    public void FeedKey(Key key, bool down)
    {
        if (down)
        {
            _rawKeys.Add(key);
        }
        else
        {
            _rawKeys.Remove(key);
        }
    }

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    public bool GetKeyUp(Key key) => _released.Contains(key);

    internal void BeginFrame()
    {
        PointerDelta = _rawPointer - PointerPosition;
        PointerPosition = _rawPointer;
        // A press fed since the last frame counts even when its release came before this frame: the press is
        // seen now and the release in the next frame, so a quick tap is never lost.
        var down = _rawDown || _pressFed;
        _pressFed = false;
        PointerPressed = down && !PointerHeld;
        PointerReleased = !down && PointerHeld;
        PointerHeld = down;
        Scroll = _rawScroll;
        _rawScroll = 0f;

        _pressed.Clear();
        _released.Clear();
        foreach (var k in _rawKeys)
        {
            if (!_held.Contains(k))
            {
                _pressed.Add(k);
            }
        }

        _scratch.Clear();
        foreach (var k in _held)
        {
            if (!_rawKeys.Contains(k))
            {
                _released.Add(k);
                _scratch.Add(k);
            }
        }

        foreach (var k in _scratch)
        {
            _held.Remove(k);
        }

        foreach (var k in _pressed)
        {
            _held.Add(k);
        }
    }

    internal void EndFrame()
    {
    }
}

/// <summary>Keyboard keys the engine knows.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F1,
    F2,
    F3,
    F11,
    F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift,
    LeftControl,
}
