/*
 * Checks two replacements for system features: the opener of web pages and the prompt for the
 * notification permission. Both keep static state, which the tests read directly after acting on
 * it, while the fixture supplies the engine, its frames and its log.
 */
using Pibo.Engine;
using Pibo.Sdks.Pages;
using Pibo.Sdks.Permissions;
using Xunit;

namespace Pibo.Game.Tests;

public class SystemStandInTests
{
    /// <summary>
    /// The accepted rows are absolute http or https addresses, even with blanks around them. Other
    /// schemes, a bare path, a host without a scheme, empty text and null are refused, logged and
    /// not recorded as opened.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/apps/pibo", true)]
    [InlineData("http://pibo.example.com/privacy", true)]
    [InlineData("  https://store.example.com/apps/pibo  ", true)]
    [InlineData("market://details?id=game.puzzle.quomblevard.extend", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("store.example.com/apps/pibo", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_page_opener_takes_web_addresses_only(string? address, bool opens)
    {
        using var f = new EndGameFixture();
        Assert.Equal(opens, PageOpener.Open(address));
        Assert.Equal(opens ? 1 : 0, PageOpener.Opened.Count);
        if (!opens) Assert.True(f.Engine.LogLines.Contains("Page opener: refused"));
        // With this flag off, an accepted address is only listed in `Opened`, so the test run
        // starts no browser.
        Assert.False(PageOpener.LaunchBrowser);
    }

    [Fact]
    public void The_system_asks_for_the_notification_permission_once_and_answers_later_requests_with_the_stored_answer()
    {
        using var f = new EndGameFixture();
        var heard = new List<bool>();
        Assert.Equal(NotificationPermission.Status.NotDetermined, NotificationPermission.Current);
        NotificationPermission.Request(heard.Add);
        // The second request arrives while the question is still open. It joins the same prompt,
        // so one answer later reaches both callbacks.
        NotificationPermission.Request(heard.Add);
        f.Engine.Frames(2);
        Assert.True(NotificationPermission.IsPromptShown);
        Assert.NotNull(GameObject.Find(NotificationPermission.PromptName));
        Assert.Empty(heard);

        NotificationPermission.Answer(false);
        f.Engine.Frames(2);
        Assert.Equal(new[] { false, false }, heard);
        Assert.False(NotificationPermission.IsPromptShown);

        NotificationPermission.Request(heard.Add);
        // No frames run between the request and this check: once an answer is stored, the callback
        // is called during the request itself.
        Assert.Equal(new[] { false, false, false }, heard);
        Assert.False(NotificationPermission.IsPromptShown);
        Assert.Equal("denied", File.ReadAllText(NotificationPermission.FilePath));
    }
}
