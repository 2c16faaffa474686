using System.Numerics;

namespace Pibo.Engine;

public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Delete, Home, End,
}

/// <summary>What the backend read of the pointer and keys this frame, in canvas coordinates (y up).</summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly HashSet<KeyCode> KeysPressed = new();
    /// <summary>Keys pressed this frame or repeating while held, the way a text field hears them.</summary>
    public readonly HashSet<KeyCode> KeysRepeated = new();
    /// <summary>The characters typed this frame, as code points, in order.</summary>
    public readonly List<int> Typed = new();

    /// <summary>Clears the one-frame edges; held state carries over.</summary>
    public void ClearEdges()
    {
        PointerPressed = PointerReleased = false;
        KeysPressed.Clear();
        KeysRepeated.Clear();
        Typed.Clear();
    }

    /// <summary>Adds the text's characters to this frame's typing (a test's keyboard).</summary>
    public void Type(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                Typed.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else Typed.Add(text[i]);
        }
    }

    /// <summary>A key pressed this frame, as a test's keyboard presses it.</summary>
    public void Press(KeyCode key)
    {
        KeysPressed.Add(key);
        KeysRepeated.Add(key);
    }
}

/// <summary>The game's view of the pointer (one touch) and the keyboard.</summary>
public static class Input
{
    public static InputState State { get; } = new();
    public static bool multiTouchEnabled { get; set; } = true;

    public static Vector2 mousePosition => State.PointerPosition;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleased;
    public static bool GetKey(KeyCode key) => State.KeysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => State.KeysPressed.Contains(key);
    /// <summary>Pressed this frame or repeating while held.</summary>
    public static bool GetKeyRepeat(KeyCode key) => State.KeysRepeated.Contains(key);
    /// <summary>The characters typed this frame, as code points.</summary>
    public static IReadOnlyList<int> typedCodepoints => State.Typed;
    public static int touchCount => State.PointerHeld || State.PointerReleased ? 1 : 0;

    public static void Reset()
    {
        State.ClearEdges();
        State.PointerHeld = false;
        State.KeysHeld.Clear();
        State.PointerPosition = default;
    }
}
