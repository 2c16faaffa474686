using Pibo.Engine;
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Framework;

public class UserHelperTests
{
    private sealed class BrokenClock : IWallClock
    {
        public DateTime Now => throw new InvalidOperationException("clock gone");
        public DateTime UtcNow => Now;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugLog_writes_the_local_time_and_the_message(bool upload)
    {
        using var engine = new HeadlessEngine(wallClock: new DateTime(2026, 12, 26, 9, 5, 7, 42, DateTimeKind.Local));
        UserHelper.DebugLog("Start Queue Action Loop", upload);
        Assert.Equal((LogLevel.Info, "09:05:07.042 - Start Queue Action Loop"), engine.LogLines.Lines.Single());
    }

    [Fact]
    public void DebugLog_never_throws_and_says_why_it_could_not_log()
    {
        using var engine = new HeadlessEngine();
        WallClock.Source = new BrokenClock();
        UserHelper.DebugLog("hello", true);
        Assert.Equal("Failed to log. clock gone", engine.LogLines.Lines.Single().Message);
    }
}
