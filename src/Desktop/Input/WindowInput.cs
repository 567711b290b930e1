using Mergefall.Desktop.Hosting;
using Mergefall.Platform;
using Mergefall.Platform.Input;
using Raylib_cs;

namespace Mergefall.Desktop.Input;

/// <summary>
/// Reads the window's mouse, keys, size and focus once per frame and hands them to the world.
/// F11 toggles full screen; Escape leaves full screen, or closes the window when not full screen.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeyTable();
    private readonly bool[] _down = new bool[Keys.Length];
    private readonly bool _trackFocus;
    private bool _focused = true;
    private bool _pointerDown;

    private readonly DeviceKind _device;

    public WindowInput(bool trackFocus, DeviceKind device)
    {
        _trackFocus = trackFocus;
        _device = device;
    }

    /// <summary>Raised when the window gains (true) or loses (false) the keyboard focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>True once Escape was pressed outside full screen.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Sets the world's screen from the window's size, with the dpi and safe area of the device it stands for.</summary>
    public void UpdateScreen(World world)
    {
        VirtualDevice.Apply(world.Screen, _device, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    }

    public void Poll(World world)
    {
        HandleWindowKeys();
        if (world.Screen.Width != Raylib.GetScreenWidth() || world.Screen.Height != Raylib.GetScreenHeight())
        {
            UpdateScreen(world);
        }

        PollFocus();

        var input = world.Input;
        var position = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);

        if (down != _pointerDown)
        {
            input.FeedPointer(position, down);
            _pointerDown = down;
        }
        else
        {
            input.FeedPointerPosition(position);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.FeedScroll(wheel);
        }

        for (var i = 0; i < Keys.Length; i++)
        {
            var now = Raylib.IsKeyDown(Keys[i].Native);
            if (now != _down[i])
            {
                _down[i] = now;
                input.FeedKey(Keys[i].Key, now);
            }
        }
    }

    private void HandleWindowKeys()
    {
        // The queue of presses keeps a key pressed and released between two frames, which the held state misses.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F11)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            else if (key == (int)KeyboardKey.Escape)
            {
                if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    Raylib.ToggleBorderlessWindowed();
                }
                else
                {
                    CloseRequested = true;
                }
            }
        }
    }

    private void PollFocus()
    {
        if (!_trackFocus)
        {
            return;
        }

        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            FocusChanged?.Invoke(focused);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.F1, KeyboardKey.F1),
            (Key.F2, KeyboardKey.F2),
            (Key.F3, KeyboardKey.F3),
            (Key.F11, KeyboardKey.F11),
            (Key.F12, KeyboardKey.F12),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
        };
        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        return [.. list];
    }
}
