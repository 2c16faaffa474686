/*
 * Checks which controller hears the Escape key. Each test brings the scene stack into some state,
 * clears the call log, presses the key and looks at the OnKeyBack entries. The key goes to the top
 * controller, and to nobody while SceneManager reports an active shield.
 */
using Pibo.Engine;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public sealed class SceneBackKeyTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public SceneBackKeyTests()
    {
        _f.RegisterScreen("Home");
        _f.RegisterScreen("Gameplay");
        _f.RegisterView("Pause", ProbeAnimation.Popup);
        _f.OpenScreen("Home");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Evaluated anew on each read, so it reflects the log at that moment, including any Clear
    /// before it.
    /// </summary>
    private IEnumerable<string> KeyBacks => _f.Calls.Where(c => c.EndsWith(".OnKeyBack"));

    [Fact]
    public void The_back_key_reaches_only_the_top_controller()
    {
        _f.Engine.KeyPress(KeyCode.Escape);
        Assert.Equal(new[] { "Home.OnKeyBack" }, KeyBacks);

        _f.OpenView("Pause", hasAnimation: true);
        _f.Calls.Clear();
        _f.Engine.KeyPress(KeyCode.Escape);
        Assert.Equal(new[] { "Pause.OnKeyBack" }, KeyBacks);
    }

    public static TheoryData<string> ShieldsUp => new() { "fading to another screen", "opening a view", "closing a view", "loading overlay requested" };

    [Theory]
    [MemberData(nameof(ShieldsUp))]
    public void The_back_key_reaches_no_one_while_a_shield_or_the_loading_overlay_is_up(string situation)
    {
        switch (situation)
        {
            case "fading to another screen": SceneManager.Scene("Gameplay", true, null); break;
            case "opening a view": SceneManager.View("Pause", false, true, null, true); break;
            case "closing a view":
                _f.OpenView("Pause", hasAnimation: true);
                SceneManager.Close(true);
                break;
            case "loading overlay requested": SceneManager.Loading(true); break;
        }
        // No frame has run since the request above, so the transition has only just begun when the
        // key is pressed.
        _f.Calls.Clear();
        _f.Engine.KeyPress(KeyCode.Escape);
        Assert.True(SceneManager.ActiveShield());
        Assert.Empty(KeyBacks);

        SceneManager.Loading(false);
        _f.SettleShield();
        _f.Engine.KeyPress(KeyCode.Escape);
        // The receiver differs by situation, for example Gameplay after the fade and Home after
        // the close, so just the number of calls is checked.
        Assert.Single(KeyBacks);
    }
}
