using Pibo.Engine.Raylib;
using Raylib_cs;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// The frame's keys read from a scripted library that answers as the window library does: pressed is down
/// now and up the frame before; a repeat is reported on its own, and may come with the key let go in the
/// same frame. Asking less must give the same input, frame after frame.
/// </summary>
public class KeyPollTests
{
    /// <summary>Keys as a frame's script gives them: "A" down, "A*" down with a repeat, "A~" a repeat and let go.</summary>
    private sealed class Script
    {
        public readonly HashSet<KeyboardKey> Down = new(), Before = new(), Repeats = new();
        public readonly List<KeyboardKey> AskedPressed = new();

        public void Next(string frame)
        {
            Before.Clear();
            Before.UnionWith(Down);
            Down.Clear();
            Repeats.Clear();
            foreach (var token in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var key = Enum.Parse<KeyboardKey>(token.TrimEnd('*', '~'));
                if (!token.EndsWith('~')) Down.Add(key);
                if (token.EndsWith('*') || token.EndsWith('~')) Repeats.Add(key);
            }
        }
    }

    private readonly struct ScriptedKeys(Script script) : IKeyStates
    {
        public bool IsDown(KeyboardKey key) => script.Down.Contains(key);
        public bool IsPressed(KeyboardKey key)
        {
            script.AskedPressed.Add(key);
            return script.Down.Contains(key) && !script.Before.Contains(key);
        }
        public bool IsPressedRepeat(KeyboardKey key) => script.Repeats.Contains(key);
    }

    private static List<string> Run(string[] frames, bool skips, out List<KeyboardKey> askedPressed)
    {
        KeyPoll.SkipsUpKeys = skips;
        try
        {
            var script = new Script();
            var input = new InputState();
            var seen = new List<string>();
            foreach (var frame in frames)
            {
                script.Next(frame);
                input.ClearEdges();
                KeyPoll.Read(new ScriptedKeys(script), KeyMap.Pairs, input);
                static string Of(HashSet<KeyCode> keys) => string.Join(",", keys.Order());
                seen.Add($"held {Of(input.KeysHeld)} pressed {Of(input.KeysPressed)} repeated {Of(input.KeysRepeated)}");
            }
            askedPressed = script.AskedPressed;
            return seen;
        }
        finally { KeyPoll.SkipsUpKeys = true; }
    }

    // Frames of keys, separated by "|".
    [Theory]
    [InlineData("| A | A | A* | A* | ")]
    [InlineData("A | A* | A~ | ")]
    [InlineData("A~ | B A | B~ A*")]
    [InlineData("Enter | Enter | KpEnter Enter | KpEnter | ")]
    [InlineData("LeftShift | LeftShift One | LeftShift One* | One~ | LeftShift")]
    [InlineData("Escape Space F12 Z | Escape Space F12 Z | | Escape")]
    [InlineData("| | ")]
    public void Keys_that_are_up_are_not_asked_whether_they_were_pressed_and_the_input_stays_the_same(string script)
    {
        var frames = script.Split('|');
        var every = Run(frames, skips: false, out _);
        var skipping = Run(frames, skips: true, out var asked);
        Assert.Equal(every, skipping);

        // Only keys down in their frame were asked, once each.
        var downs = new Script();
        var expected = new List<KeyboardKey>();
        foreach (var frame in frames)
        {
            downs.Next(frame);
            expected.AddRange(KeyMap.Pairs.Select(p => p.Key).Where(downs.Down.Contains));
        }
        Assert.Equal(expected, asked);
    }
}
