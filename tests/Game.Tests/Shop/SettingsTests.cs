/*
 * Drives the settings popup inside a started game and checks what its buttons leave in the
 * profile, the preferences, the audio player and the saved game. Each test builds its own
 * ShopFixture, opens the popup through OpenSettings and taps objects by name; leaving the test
 * disposes the game. Stored values are read straight after a tap, while boxes and newly opened
 * popups are read only after Settle has let real time pass. The conflict test also plants a second
 * device's record in the cloud before it opens the popup.
 */
using Framework.Service;
using Pibo.Engine;
using Profile;
using Scenes.Popups;
using UI;
using Utils;
using Xunit;
using ZUserData;
using ZZ;

namespace Pibo.Game.Tests.Shop;

/// <summary>The settings popup in the running game: switches, languages, the hidden test screen and the cloud restore.</summary>
public class SettingsTests
{
    private static SettingController OpenSettings(ShopFixture f) => f.Open<SettingController>(C.Scenes.Popups.Settings);

    [Fact]
    public void The_tenth_tap_on_the_hidden_spot_opens_the_test_screen_and_the_count_starts_again_at_each_opening()
    {
        using var f = new ShopFixture();
        OpenSettings(f);
        for (int i = 0; i < 9; i++) f.Tap("TestSuiteBt");
        // Nine taps are one short, so a screen found here would mean the threshold had dropped
        // below ten.
        Assert.Null(GameObject.Find("AdsDebugger"));
        f.Tap("TestSuiteBt");
        Assert.NotNull(GameObject.Find("AdsDebugger"));
        // Removed at once, so that the last check can only find a screen opened by the later taps.
        Pibo.Engine.Object.DestroyImmediate(GameObject.Find("AdsDebugger"));

        // If these five taps still counted after the reopening, the fifth of the next nine would
        // be the tenth and the last check would find the screen.
        for (int i = 0; i < 5; i++) f.Tap("TestSuiteBt");
        f.CloseTop();
        OpenSettings(f);
        for (int i = 0; i < 9; i++) f.Tap("TestSuiteBt");
        Assert.Null(GameObject.Find("AdsDebugger"));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "KoreanBt", 6, SystemLanguage.Korean)]
    [InlineData(SystemLanguage.Spanish, "RusianBt", 1, SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Japanese, "ChineseBt", 3, SystemLanguage.ChineseSimplified)]
    public void A_language_is_marked_stored_and_read_at_once(SystemLanguage before, string button, int index, SystemLanguage after)
    {
        using var f = new ShopFixture(profile: p => p.Language = before);
        var settings = OpenSettings(f);
        f.Tap("LanguageBt");
        int marked = Array.IndexOf(settings.listTicks, settings.listTicks.First(t => t!.activeSelf));
        // A language the popup does not list gives -1, which Max turns into 0, so the first tick
        // is expected for it. The ticks have to stand in the order of SettingController.Languages.
        Assert.Equal(Math.Max(0, Array.IndexOf(SettingController.Languages, before)), marked);

        f.Tap(button);
        Assert.Equal(after, f.Profile.Language);
        // Single also fails when the tick of the earlier language stays on beside the new one.
        Assert.Equal(index, Array.IndexOf(settings.listTicks, settings.listTicks.Single(t => t!.activeSelf)));
        Assert.Equal(Color.white, settings.listTextButton[index]!.color);
        f.Tap("CloseLanguageBt");
        f.Settle(0.2f);
        // The expected texts are looked up after the change, so finding them shows that the open
        // popup was rewritten without being opened again.
        Assert.Contains(TextHelper.GetTextByKey("setting.title"), f.Game.Texts());
        Assert.Contains(TextHelper.GetTextByKey("version") + " " + Application.version, f.Game.Texts());
    }

    [Fact]
    public void One_switch_serves_sound_and_haptics_and_the_labels_follow_the_switches()
    {
        using var f = new ShopFixture();
        var settings = OpenSettings(f);
        f.Tap("SoundToggle");
        f.Tap("MusicToggle");
        Assert.False(G.AudioPlayer!.IsEnableSound);
        Assert.False(G.AudioPlayer.IsEnableMusic);
        Assert.False(Haptics.Enabled);
        // The default of 1 makes a missing key fail, so 0 proves that the sound switch also stored
        // the haptics choice.
        Assert.Equal(0, PlayerPrefs.GetInt(C.PlayerPrefKeys.IsTapticEnable, 1));
        Assert.Equal(TextHelper.GetTextByKey("menu.off.button"), settings.lbSound!.Value);
        Assert.Equal(TextHelper.GetTextByKey("menu.off.button"), settings.lbMusic!.Value);
    }

    /// <summary>
    /// Without a saved game the tutorial starts with no question. With one, "NoBtn" keeps the save
    /// and starts no tutorial, and "YesBtn" starts the tutorial and drops the save.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, "NoBtn", false)]
    [InlineData(true, "YesBtn", true)]
    public void How_to_play_asks_first_only_when_a_game_is_saved_and_only_yes_clears_it(bool saved, string? answer, bool tutorial)
    {
        using var f = new ShopFixture();
        if (saved)
        {
            // With the callback cleared, no handler set by the running game takes part in this
            // save, and the flag set below is what gets stored.
            G.GameDataService!.OnSaving = null;
            G.GameDataService.GetGameData().HasSaved = true;
            G.GameDataService.save();
        }
        OpenSettings(f);
        f.Tap("HowToPlayBt");
        f.Settle();
        if (answer is not null)
        {
            Assert.Equal(C.Scenes.Popups.YesNo, SceneManager.Top()?.SceneName());
            f.Tap(answer);
        }
        // The shield is up while screens change, so the tutorial state is read only once it is
        // gone.
        f.Game.Until(() => !SceneManager.ActiveShield(), "the screen did not settle");
        f.Settle();
        Assert.Equal(tutorial, f.Game.Gameplay.GameController?.TutorialController?.CanPlay ?? false);
        // Only the "NoBtn" row expects true here: saved is true and tutorial is false.
        Assert.Equal(saved && !tutorial, G.GameDataService!.HasSaved);
    }

    [Fact]
    public void With_cloud_save_off_restore_says_there_is_no_saved_game_at_once_and_again_later()
    {
        using var f = new ShopFixture();
        UserHelper.SetUseCloudSave(false);
        OpenSettings(f);
        f.Tap("RestoreGameProgressBt");
        f.Settle();
        Assert.Equal((TextHelper.GetTextByKey("setting.no_saved_game.title"), TextHelper.GetTextByKey("luckydraw.pleasetryagain")), f.Boxes.Single());
        f.Tap("MessageBox/Canvas/Panel/CloseBt");
        f.Settle();
        f.Tap("RestoreGameProgressBt");
        f.Settle();
        // Boxes keeps the closed ones too, so two means that the second tap opened a new box.
        Assert.Equal(2, f.Boxes.Count);
    }

    /// <summary>Another device's record in the cloud, with its own currencies.</summary>
    private static void OtherDeviceInTheCloud(int gold) =>
        CloudFixture.PutSavedGame(CloudFixture.RecordName, JsonService.ToJson(new CloudData { DeviceId = CloudFixture.DeviceB, TimeStamp = 1_700_000_000, Gold = gold, Rank = 7 }, false), asSecondDevice: true);

    [Fact]
    public void A_conflict_closed_at_its_confirmation_changes_nothing_and_can_be_settled_at_the_next_restore()
    {
        using var f = new ShopFixture(gold: 5);
        OtherDeviceInTheCloud(gold: 900);
        var settings = OpenSettings(f);
        f.Tap("RestoreGameProgressBt");
        // The second tap comes before the first has been answered; the single "CheckSyncData" line
        // below shows that it starts no second check.
        f.Tap("RestoreGameProgressBt");
        f.Settle();
        Assert.Single(f.Game.LogLines, l => l == "CheckSyncData");
        var choice = (ProgressSyncSaveGame)SceneManager.Top()!;
        Assert.Equal("900", choice.SyncSaveGameDataCloud!.goldText!.Value);
        Assert.Equal("5", choice.SyncSaveGameDataLocal!.goldText!.Value);
        Assert.Equal("7", choice.SyncSaveGameDataCloud.rankText!.Value);
        // The planted record sets no lightning count, and the popup shows that as "x0".
        Assert.Equal("x0", choice.SyncSaveGameDataCloud.lightningText!.Value);

        f.Tap("Cloud/buttonLoad");
        f.Settle();
        Assert.Equal(C.Scenes.Popups.ConfimSyncSaveGame, SceneManager.Top()?.SceneName());
        // Choosing a side only leads to the confirmation. Closing that must leave the local 5 gold
        // in place and lower the conflict flag.
        f.Tap("buttonClose");
        f.Settle();
        Assert.False(settings.displayingConflictPopup);
        Assert.Equal(5, f.Profile.Gold);

        f.Tap("RestoreGameProgressBt");
        f.Settle();
        f.Tap("Cloud/buttonLoad");
        f.Settle();
        // This confirms the choice, and only now does the cloud's 900 gold replace the local 5.
        f.Tap("Chosen/buttonLoad");
        f.Settle();
        Assert.Equal(900, f.Profile.Gold);
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.DidSyncCloudSave, 0));
        Assert.False(settings.displayingConflictPopup);
    }
}
