using System.Text;
using Gyrex.Platform.Input;
using Raylib_cs;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Mouse, keyboard, gamepads and typed text from the window, in engine screen pixels of the letterboxed
/// viewport. On the desktop a touch screen reaches the window as the mouse, so the mouse is the
/// one pointer; where the platform reports real touch points they are passed on as fingers.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    private readonly bool _hasRealTouch;
    private readonly HashSet<int> _pressedThisFrame = [];
    private System.Numerics.Vector2 _pointer;

    public RaylibInputSource(bool hasRealTouch = false) => _hasRealTouch = hasRealTouch;

    public Letterbox Viewport { get; set; } = new(0, 0, 540, 960);

    /// <summary>Whether the last poll found the player doing anything: a pointer moved or held, a key, a wheel turn, typed text.</summary>
    internal bool HadInput { get; private set; }

    /// <summary>The left and back buttons' presses and releases of the open window; without them a click shorter than a frame is lost.</summary>
    internal MouseButtonEvents? ButtonEvents { get; set; }

    public void Poll(InputSnapshot into)
    {
        var pointer = Raylib_cs.Raylib.GetMousePosition();
        var hasPointerMoved = pointer != _pointer;
        _pointer = pointer;
        into.MousePosition = Viewport.ToScreen(pointer);
        var isHeld = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        into.IsPrimaryDown = ButtonEvents?.NextState(isHeld) ?? isHeld;
        into.WheelDelta = Raylib_cs.Raylib.GetMouseWheelMove();
        // The desktop backend numbers mouse buttons as the window system does: X11's button 8, the
        // thumb button a browser takes as back, arrives as Side; Back is that name on backends that map it.
        var isBackHeld = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Side) || Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Back);
        into.IsBackButtonDown = ButtonEvents?.NextBackState(isBackHeld) ?? isBackHeld;
        if (_hasRealTouch)
        {
            // The desktop backend mirrors the mouse as touch 0; only a touch-first platform gets here.
            var count = Raylib_cs.Raylib.GetTouchPointCount();
            for (var i = 0; i < count; i++)
            {
                into.Touches.Add(new TouchPoint(Raylib_cs.Raylib.GetTouchPointId(i), Viewport.ToScreen(Raylib_cs.Raylib.GetTouchPosition(i)), IsDown: true));
            }
        }
        // A key pressed and released between two polls is up by now; the press queue still has it, and
        // it is reported down for this one poll so that a quick tap is a press like any other.
        _pressedThisFrame.Clear();
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            _pressedThisFrame.Add(k);
        }
        foreach (var (key, raylibKey) in s_keys)
        {
            if (Raylib_cs.Raylib.IsKeyDown(raylibKey) || _pressedThisFrame.Contains((int)raylibKey))
            {
                into.KeysDown.Add(key);
                if (Raylib_cs.Raylib.IsKeyPressedRepeat(raylibKey))
                {
                    into.KeysRepeated.Add(key);
                }
            }
        }
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)))
            {
                into.TypedText.Append(new Rune(c).ToString());
            }
        }
        PadPoll.Into(into);
        HadInput = hasPointerMoved || into.PadButtonsDown.Count > 0 || into.LeftStick.Length() > InputSystem.StickDeadZone || into.IsPrimaryDown || into.IsBackButtonDown || into.WheelDelta != 0f
            || into.Touches.Count > 0 || into.KeysDown.Count > 0 || into.TypedText.Length > 0;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Tab, KeyboardKey.Tab), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Insert, KeyboardKey.Insert),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        foreach (var key in Enum.GetValues<Key>())
        {
            var name = key.ToString();
            if (name.Length == 1 && Enum.TryParse<KeyboardKey>(name, out var letter))
            {
                map.Add((key, letter));
            }
            else if (name.StartsWith("Digit", StringComparison.Ordinal) && Enum.TryParse<KeyboardKey>(name.Replace("Digit", "", StringComparison.Ordinal) switch
            {
                "0" => "Zero",
                "1" => "One",
                "2" => "Two",
                "3" => "Three",
                "4" => "Four",
                "5" => "Five",
                "6" => "Six",
                "7" => "Seven",
                "8" => "Eight",
                _ => "Nine",
            }, out var digit))
            {
                map.Add((key, digit));
            }
            else if (name.Length is 2 or 3 && name[0] == 'F' && char.IsDigit(name[1]) && Enum.TryParse<KeyboardKey>(name, out var function))
            {
                map.Add((key, function));
            }
        }
        return [.. map];
    }
}
