/*
 * Checks how a locale name becomes a language, and where that name comes from. FromLocaleName maps
 * one string; Detect chooses the string, from a variable lookup on Linux or from the UI culture
 * elsewhere. The lookup, culture and platform flag are all passed in, so both branches run on any
 * machine without setting environment variables.
 */
using System.Globalization;
using Pibo.Engine;
using Xunit;

namespace Pibo.Engine.Tests;

public class SystemLocaleTests
{
    /// <summary>
    /// Encoding and modifier don't change the language, but for Chinese the script or region does:
    /// zh_TW and zh-Hant-HK read as Traditional, bare zh as Simplified. A name with no match, even
    /// an empty one, gives English.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ru_RU", SystemLanguage.Russian)]
    [InlineData("de_AT.ISO-8859-1@euro", SystemLanguage.German)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("sw_KE", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    public void ALocaleNameReadsAsItsLanguage(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLocale.FromLocaleName(locale));

    /// <summary>
    /// Null and empty both count as unset, so in the third row two empty strings are passed over
    /// and LANG decides.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "ja_JP.UTF-8", SystemLanguage.French, "LC_ALL=fr_FR.UTF-8")]
    [InlineData(null, "de_DE.UTF-8", "ja_JP.UTF-8", SystemLanguage.German, "LC_MESSAGES=de_DE.UTF-8")]
    [InlineData("", "", "ja_JP.UTF-8", SystemLanguage.Japanese, "LANG=ja_JP.UTF-8")]
    [InlineData(null, null, null, SystemLanguage.Russian, "UI culture ru-RU")]
    public void OnLinuxTheLocaleVariablesDecideInTheirOrder(string? all, string? messages, string? lang, SystemLanguage expected, string source)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var (language, from) = SystemLocale.Detect(name => variables.GetValueOrDefault(name), new CultureInfo("ru-RU"), linux: true);
        Assert.Equal(expected, language);
        Assert.Equal(source, from);
    }

    [Fact]
    public void ElsewhereTheUiCultureDecides()
    {
        // The lookup answers Japanese for any name, so French can only have come from the culture.
        var (language, _) = SystemLocale.Detect(_ => "ja_JP.UTF-8", new CultureInfo("fr-CA"), linux: false);
        Assert.Equal(SystemLanguage.French, language);
    }
}
