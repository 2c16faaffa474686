using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>What the window library answers about a key in the frame.</summary>
internal interface IKeyStates
{
    bool IsDown(KeyboardKey key);
    bool IsPressed(KeyboardKey key);
    bool IsPressedRepeat(KeyboardKey key);
}

/// <summary>The window's keys, as the library has them this frame.</summary>
internal readonly struct WindowKeys : IKeyStates
{
    public bool IsDown(KeyboardKey key) => RL.IsKeyDown(key);
    public bool IsPressed(KeyboardKey key) => RL.IsKeyPressed(key);
    public bool IsPressedRepeat(KeyboardKey key) => RL.IsKeyPressedRepeat(key);
}

/// <summary>Reads the mapped keys into the frame's input, asking the library no more than the answer needs.</summary>
internal static class KeyPoll
{
    /// <summary>Keys that are up are not asked whether they were pressed (off: every key is asked everything).</summary>
    internal static bool SkipsUpKeys = true;

    /// <summary>
    /// The library counts a key pressed when it is down now and was up the frame before, so a key that is up
    /// was not pressed and is not asked. A repeat is asked of every key not pressed: one may be reported and the
    /// key let go within one frame. Several keys may give one code; the last of them decides whether it is held.
    /// </summary>
    public static void Read<TKeys>(TKeys keys, (KeyboardKey Key, KeyCode Code)[] pairs, InputState input) where TKeys : struct, IKeyStates
    {
        bool skips = SkipsUpKeys;
        var held = input.KeysHeld;
        foreach (var (key, code) in pairs)
        {
            bool down = keys.IsDown(key);
            if (down) held.Add(code);
            else if (!skips || held.Count != 0) held.Remove(code);
            if ((down || !skips) && keys.IsPressed(key)) { input.KeysPressed.Add(code); input.KeysRepeated.Add(code); }
            else if (keys.IsPressedRepeat(key)) input.KeysRepeated.Add(code);
        }
    }
}
