/*
 * Opens each listed screen by name in a started game, once in English and once in simplified
 * Chinese, and checks its texts, its errors and its close button. Screens supplies the locale, the
 * scene and the name of the button that closes it. The single test prepares what the scene needs,
 * opens it, compares the shown texts with the language tables and then taps the button. A new
 * popup is covered by adding a row, plus an entry in the data switch if it cannot open without
 * data.
 */
using Gacha;
using Pibo.Engine;
using Scenes.Popups;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Shop;

/// <summary>
/// Every screen and popup of the shop, the machine, the album, the settings and their forms, opened by name in
/// the running game: each reads in the player's language and its close button takes it down.
/// </summary>
public class PopupsRealStartupTests
{
    public static TheoryData<string, string, string> Screens()
    {
        var data = new TheoryData<string, string, string>();
        // Thirteen scenes in two locales make 26 cases.
        foreach (var locale in new[] { "en_US.UTF-8", "zh_CN.UTF-8" })
        {
            data.Add(locale, C.Scenes.Popups.Shop, "CloseBtn");
            data.Add(locale, C.Scenes.Popups.IAPBundle, "CloseBtn");
            data.Add(locale, C.Scenes.Popups.IAPPromo, "CloseBtn");
            data.Add(locale, C.Scenes.Popups.IAPFullSubscription, "CloseBtn");
            data.Add(locale, C.Scenes.Popups.IAPSubscription, "CloseBtn");
            data.Add(locale, C.Scenes.Popups.BuyBooster, "CloseBt");
            data.Add(locale, C.Scenes.Popups.DailySubscriptionReward, "ClaimBtn");
            data.Add(locale, C.Scenes.Popups.Settings, "BackBtn");
            data.Add(locale, C.Scenes.Popups.Feedback, "CloseBtn");
            data.Add(locale, C.Scenes.Popups.Redeem, "CloseBt");
            data.Add(locale, C.Scenes.Popups.ConfimSyncSaveGame, "buttonClose");
            data.Add(locale, C.Scenes.StickerCollection, "CloseButton");
            data.Add(locale, C.Scenes.GachaMachine, "ButtonBack");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_reads_in_the_players_language_and_closes_from_its_own_button(string locale, string scene, string close)
    {
        var language = locale.StartsWith("zh", StringComparison.Ordinal) ? SystemLanguage.ChineseSimplified : SystemLanguage.English;
        using var f = new ShopFixture(gold: 30, silver: 700, locale: locale, language: language);
        // These two popups are opened with data of their own type; the others get null.
        ZZ.Data? data = scene switch
        {
            C.Scenes.Popups.BuyBooster => new BuyBooster.BuyBoosterData { Type = UI.BoosterType.Purring },
            C.Scenes.Popups.ConfimSyncSaveGame => new ConfimSyncSaveGame.ConfimSyncSaveGameData(),
            _ => null,
        };
        if (scene == C.Scenes.GachaMachine)
        {
            // The machine's art is in a fetched bundle, so it has to be there before the scene is
            // opened.
            f.Game.Until(() => G.AssetBundleManager!.IsDownLoadedSticker(), "the gacha bundle was not fetched");
            G.AssetBundleManager!.GetGachaAsset();
        }
        f.Open<Controller>(scene, data, fullScreen: scene is C.Scenes.GachaMachine or C.Scenes.StickerCollection);
        f.Settle(0.3f);

        var texts = f.Game.Texts();
        Assert.NotEmpty(texts);
        var content = G.DataService!;
        var english = TextHelper.TableFor(content, SystemLanguage.English)!;
        var own = TextHelper.TableFor(content, language)!;
        // No key shows as such, and in Chinese no English text shows where the table has a Chinese one.
        Assert.DoesNotContain(texts, t => english.ContainsKey(t));
        if (language != SystemLanguage.English)
        {
            // Collects the English texts whose Chinese entry differs. Entries that are equal in
            // both tables, or missing from the Chinese one, are left out because showing them is
            // no mistake. The tables write a line break as a backslash and an n, so it is turned
            // into a real break to match the text on screen.
            var leaks = english.Where(e => own.TryGetValue(e.Key, out var mine) && mine != e.Value).Select(e => e.Value.Replace("\\n", "\n")).ToHashSet();
            Assert.DoesNotContain(texts, t => leaks.Contains(t));
        }
        Assert.DoesNotContain(f.Game.Problems, p => p.StartsWith("[Error]", StringComparison.Ordinal));

        f.Tap(close);
        f.Settle();
        // The screen below differs from case to case, so the check is only that this one is no
        // longer on top.
        Assert.NotEqual(scene, SceneManager.Top()?.SceneName());
    }
}
