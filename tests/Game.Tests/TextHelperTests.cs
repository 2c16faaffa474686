/*
 * Checks how a text key becomes a shown text: the table of the current language first, then the
 * English one, then an empty string. The fixture starts without the real assets, so each test
 * fills just the entries it needs, and the language and content sources are delegates that a test
 * can replace.
 */
using Pibo.Engine;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public class TextHelperTests
{
    /// <summary>
    /// Korean "missing" is in neither table and gives "". Traditional Chinese and Unknown get the
    /// English text of "both".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, "both", "ja text")]
    [InlineData(SystemLanguage.Japanese, "english.only", "en only")]
    [InlineData(SystemLanguage.Korean, "korean", "ko text")]
    [InlineData(SystemLanguage.Korean, "missing", "")]
    [InlineData(SystemLanguage.Unknown, "both", "en text")]
    [InlineData(SystemLanguage.ChineseTraditional, "both", "en text")]
    [InlineData(SystemLanguage.English, "two.lines", "first\nsecond")]
    [InlineData(SystemLanguage.Japanese, "two.lines", "first\nsecond")]
    public void Lookup_tries_the_language_then_English_then_nothing(SystemLanguage language, string key, string expected)
    {
        using var f = new ContentFixture(realAssets: false);
        f.Service.TextEN["both"] = "en text";
        f.Service.TextJA["both"] = "ja text";
        f.Service.TextEN["english.only"] = "en only";
        f.Service.TextKOR["korean"] = "ko text";
        // The stored text holds a backslash followed by the letter n, as a one-line table cell
        // would; the lookup must turn the pair into a real line break.
        f.Service.TextEN["two.lines"] = "first\\nsecond";
        TextHelper.CurrentLanguage = () => language;

        Assert.Equal(expected, TextHelper.GetTextByKey(key));
    }

    [Fact]
    public void Without_content_or_key_every_lookup_is_empty()
    {
        using var f = new ContentFixture(realAssets: false);
        f.Service.TextEN["k"] = "v";
        Assert.Equal("", TextHelper.GetTextByKey(null));
        Assert.Equal("v", TextHelper.GetTextDefaultByKey("k"));

        // With no content loaded, both lookups must still return an empty string, even for a key
        // that had a text a moment ago.
        TextHelper.Content = () => null;
        Assert.Equal("", TextHelper.GetTextByKey("k"));
        Assert.Equal("", TextHelper.GetTextDefaultByKey("k"));
    }
}
