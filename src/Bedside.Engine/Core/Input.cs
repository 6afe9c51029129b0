using System.Numerics;

namespace Bedside.Engine;

/// <summary>Keys the engine knows about.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Plus,
}

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen in the current frame; positions are screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// The input of a world. The backend (the desktop host or a test) writes the raw state at any
/// time with the <c>Set*</c> methods; at the start of each frame the engine turns it into the
/// snapshot game code reads (held, pressed this frame, released this frame). Screen positions
/// have their origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private readonly bool[] rawButtons = new bool[ButtonCount];
    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] down = new bool[ButtonCount];
    private readonly bool[] up = new bool[ButtonCount];
    private readonly int[] pressCounts = new int[ButtonCount];
    private readonly HashSet<Key> rawKeys = [];
    private readonly HashSet<Key> heldKeys = [];
    private readonly HashSet<Key> downKeys = [];
    private readonly HashSet<Key> upKeys = [];
    private readonly List<Touch> rawTouches = [];
    private readonly List<Touch> touches = [];
    private Vector2 rawPointer;
    private Vector2 rawScroll;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public bool AnyKeyDown { get; private set; }

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public bool GetMouseButton(int button) => (uint)button < ButtonCount && held[button];

    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && down[button];

    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && up[button];

    public bool GetKey(Key key) => heldKeys.Contains(key);

    public bool GetKeyDown(Key key) => downKeys.Contains(key);

    public bool GetKeyUp(Key key) => upKeys.Contains(key);

    // ---- backend side ----

    public void SetPointer(Vector2 screenPosition) => rawPointer = screenPosition;

    /// <summary>Sets a button's raw state. A press and release between two frames still counts as one press.</summary>
    public void SetButton(int button, bool pressed)
    {
        if ((uint)button >= ButtonCount)
            return;
        if (pressed && !rawButtons[button])
            pressCounts[button]++;
        rawButtons[button] = pressed;
    }

    public void SetKey(Key key, bool pressed)
    {
        if (pressed)
            rawKeys.Add(key);
        else
            rawKeys.Remove(key);
    }

    public void AddScroll(Vector2 delta) => rawScroll += delta;

    /// <summary>Replaces the touches reported for the next frame.</summary>
    public void SetTouches(IEnumerable<Touch> current)
    {
        rawTouches.Clear();
        rawTouches.AddRange(current);
    }

    /// <summary>Convenience for scripts: a press at a point, picked up by the next frame.</summary>
    public void PressAt(Vector2 screenPosition, int button = 0)
    {
        SetPointer(screenPosition);
        SetButton(button, true);
    }

    public void Release(int button = 0) => SetButton(button, false);

    internal void BeginFrame()
    {
        MousePosition = rawPointer;
        MouseScrollDelta = rawScroll;
        rawScroll = Vector2.Zero;
        for (var i = 0; i < ButtonCount; i++)
        {
            var wasHeld = held[i];
            var pressedSinceLastFrame = pressCounts[i] > 0;
            down[i] = pressedSinceLastFrame || (rawButtons[i] && !wasHeld);
            held[i] = rawButtons[i];
            up[i] = (wasHeld && !rawButtons[i]) || (pressedSinceLastFrame && !rawButtons[i]);
            pressCounts[i] = 0;
        }
        downKeys.Clear();
        upKeys.Clear();
        foreach (var key in rawKeys)
        {
            if (!heldKeys.Contains(key))
                downKeys.Add(key);
        }
        foreach (var key in heldKeys)
        {
            if (!rawKeys.Contains(key))
                upKeys.Add(key);
        }
        heldKeys.Clear();
        heldKeys.UnionWith(rawKeys);
        AnyKeyDown = downKeys.Count > 0;
        touches.Clear();
        touches.AddRange(rawTouches);
    }
}

/// <summary>Input for game code: the snapshot of the current world's frame.</summary>
public static class Input
{
    private static InputState State => World.Current?.Input ?? Fallback;

    private static readonly InputState Fallback = new();

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static int TouchCount => State.TouchCount;

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
