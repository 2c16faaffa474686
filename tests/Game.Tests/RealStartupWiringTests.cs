using Data;
using Pibo.Engine;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>What the running game joins at start-up, seen through the real start-up.</summary>
public class RealStartupWiringTests
{
    private const string Key = "gameplay.level.text";

    [Fact]
    public void AfterStartUpEveryLanguageReadsItsOwnTableText()
    {
        using var f = new RealGameFixture();
        f.RunToFirstScreen();
        var content = G.DataService!;
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.Russian,
                     SystemLanguage.ChineseSimplified, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Korean })
        {
            G.ProfileService!.SetLanguage(language);
            var expected = TextHelper.TableFor(content, language)![Key];
            Assert.False(string.IsNullOrWhiteSpace(expected), language + " has no text for " + Key);
            Assert.Equal(expected, TextHelper.GetTextByKey(Key));
        }
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.English)]
    public void TheFirstLaunchSpeaksTheDesktopsLanguage(string lang, SystemLanguage expected)
    {
        using var f = new RealGameFixture(locale: lang);
        f.RunToFirstScreen();
        f.RealSeconds(3);
        Assert.Equal(expected, G.ProfileService!.Language);
        var texts = f.Texts();
        Assert.Contains(TextHelper.TableFor(G.DataService!, expected)!["gameplay.level.text"].Replace("{0}", "1"), texts);
    }

    [Fact]
    public void ABestScoreReachesTheLeaderboard()
    {
        using var f = new RealGameFixture();
        f.RunToFirstScreen();
        Assert.True(f.Leaderboard.IsInitialized());
        G.ProfileService!.SetBestScore(4321);
        f.GamesServices.DeliverNow();
        f.Leaderboard.RetrieveScore();
        f.GamesServices.DeliverNow();
        Assert.Equal(4321, f.Leaderboard.GetScore());
    }
}
