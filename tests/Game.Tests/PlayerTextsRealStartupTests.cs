/*
 * Starts the real game in a chosen language and checks the words it draws and the room they take.
 * Expected texts mostly come from the game's own table through InTable, and are compared with the
 * texts the fixture finds on screen. The layout tests measure a label's line with the renderer's
 * text measurer against the width of its box, or compare positions in the last draw list. Saved
 * settings and the player's profile must be written before RunToFirstScreen, as they shape the
 * start. Labels and Banner search the loaded scenes and the persistent scene respectively.
 */
using Gameplay;
using Pibo.Engine;
using Pibo.Game.Tests.Shop;
using Utils;
using Xunit;
using static C.GameplayConfig;

namespace Pibo.Game.Tests;

/// <summary>Texts a player reads outside the popups, in the player's language, as the running game draws them.</summary>
public class PlayerTextsRealStartupTests
{
    /// <summary>
    /// The table holds line breaks as a backslash followed by n, while drawn text has real ones, so
    /// they are converted before comparing. The table must already be loaded for the language.
    /// </summary>
    private static string InTable(SystemLanguage language, string key) =>
        TextHelper.TableFor(G.DataService!, language)![key].Replace("\\n", "\n");

    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    public void The_start_screen_speaks_the_desktops_language_once_the_table_is_read(string locale, SystemLanguage language)
    {
        using var f = new RealGameFixture(locale);
        f.Start();
        // Both conditions matter: the table must have rows, and the current language must have
        // become the expected one. Checking the texts earlier could catch the screen before its
        // words are filled in.
        f.Until(() => G.DataService is { } content && TextHelper.TableFor(content, language)!.Count > 0
            && TextHelper.CurrentLanguage() == language, "the text table was never read in the language");
        f.RealSeconds(0.2f);
        // Confirms the start scene is still loaded, so the texts gathered next can be those of the
        // start screen and not only of a later one.
        Assert.NotNull(SceneManagement.LoadedScenes.FirstOrDefault(scene => scene.name == Entrances.StartScene.Name));
        var texts = f.Texts();
        Assert.Contains(InTable(language, "start.tagline"), texts);
        Assert.Contains(InTable(language, "start.loading"), texts);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Japanese)]
    public void The_second_games_tips_speak_the_players_language(SystemLanguage language)
    {
        // The tips overlay opens at the start of the second game.
        using var f = new RealGameFixture();
        f.WriteReturningPlayer(language);
        // One game already counted makes the coming one the second.
        f.WriteSetting(C.PlayerPrefKeys.TotalGameCount, 1);
        f.RunToFirstScreen();
        f.WaitForBoard();
        f.RealSeconds(1.5f);
        Assert.Contains(InTable(language, "gameplay.tips.text"), f.Texts());
    }

    /// <summary>
    /// The popup opens directly with default data, and a tap on No leads to its second step. All
    /// four texts of that step are looked up by key, so one left in another language fails on its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    public void The_rating_after_a_first_no_speaks_the_players_language(SystemLanguage language)
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer(language);
        f.RunToFirstScreen();
        var rating = (Scenes.Popups.Rates)f.Open(C.Scenes.Popups.Rate, new Scenes.Popups.Rates.Data());
        f.Engine.Tap(Pibo.Engine.Testing.HeadlessEngine.CenterOf(rating.NoBtn!.gameObject));
        f.RealSeconds(1);
        Assert.True(rating.IsSecondStep);
        var texts = f.Texts();
        foreach (var key in new[] { Scenes.Popups.Rates.SadTitleKey, Scenes.Popups.Rates.SadContentKey, Scenes.Popups.Rates.SadYesKey, Scenes.Popups.Rates.SadNoKey })
            Assert.Contains(InTable(language, key), texts);
        // The English wording also exists as a constant in the popup's code; this keeps the
        // constant and the table's row the same.
        if (language == SystemLanguage.English) Assert.Contains(Scenes.Popups.Rates.SadContent, texts);
    }

    /// <summary>
    /// The names are written out here instead of read from the table, so a wrong row in the table
    /// fails too. Each row opens the reward card directly with a count of 1.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, RewardType.Welcome, "Welcome")]
    [InlineData(SystemLanguage.Japanese, RewardType.Welcome, "ようこそ")]
    [InlineData(SystemLanguage.Russian, RewardType.Gold, "Золото")]
    [InlineData(SystemLanguage.German, RewardType.Warrior, "Krieger")]
    public void A_reward_cards_name_speaks_the_players_language(SystemLanguage language, RewardType type, string name)
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer(language);
        f.RunToFirstScreen();
        f.Open(C.Scenes.Popups.RewardReceive, new Scenes.Popups.RewardReceive.RewardReceiveData { Title = "T", ButtonTitle = "B", Reward = new C.GameplayConfig.Reward(1, type) });
        f.RealSeconds(0.5f);
        Assert.Contains(name, f.Texts());
    }

    [Fact]
    public void A_language_chosen_in_the_settings_reaches_the_advertisement_banner()
    {
        using var f = new ShopFixture();
        // The banner is made some time after the start, and Banner returns null until then; the
        // later lookups rely on it being there.
        f.Game.Until(() => Banner("BannerText") is not null, "no banner was made");
        f.Open<Scenes.Popups.SettingController>(C.Scenes.Popups.Settings);
        f.Tap("LanguageBt");
        f.Tap("JapanBt");
        f.Tap("CloseLanguageBt");
        // Checked right after the language sheet is closed, with the settings still open: the
        // strip must follow the choice without a restart.
        Assert.Equal(InTable(SystemLanguage.Japanese, "ads.label"), Banner("BannerLabel")!.text);
        // Only the beginning is compared, so the banner's text may go on after the title.
        Assert.StartsWith(InTable(SystemLanguage.Japanese, "ads.sample.title"), Banner("BannerText")!.text);

        // A language that changed while the strip was hidden is there when it shows again.
        f.CloseTop();
        G.AdsService!.HideBanner();
        f.Game.RealSeconds(0.2f);
        // The change is made while the strip is hidden, so the label can be right afterwards only
        // if the hidden strip also follows the language or reads it again on showing.
        G.ProfileService!.SetLanguage(SystemLanguage.Russian);
        G.AdsService.ShowBanner();
        // Banner also finds inactive texts, so finding the label does not prove it is visible; its
        // active state has to be checked.
        f.Game.Until(() => Banner("BannerText")!.gameObject.activeInHierarchy, "the banner did not show again");
        Assert.Equal(InTable(SystemLanguage.Russian, "ads.label"), Banner("BannerLabel")!.text);
    }

    /// <summary>
    /// Items later in the draw list are painted over earlier ones, so the title is whole only if
    /// its command comes after the sheet's.
    /// </summary>
    [Fact]
    public void The_settings_title_stays_whole_above_the_language_sheet()
    {
        using var f = new ShopFixture(locale: "ru_RU.UTF-8", profile: p => p.Language = SystemLanguage.Russian);
        f.Open<Scenes.Popups.SettingController>(C.Scenes.Popups.Settings);
        f.Tap("LanguageBt");
        f.Game.RealSeconds(0.3f);
        var sheet = RealGameFixture.FindActive("LanguagePopup").GetComponent<Image>()!.sprite;
        var items = GameLoop.LastDrawList.Items;
        int sheetAt = -1, titleAt = -1;
        for (int i = 0; i < items.Length; i++)
        {
            // The loop overwrites earlier matches, so the last position of each is kept. A sheet
            // at 40 with the title at 55 passes; either one missing stays at -1 and fails the
            // assertion.
            if (items[i].Sprite == sheet && items[i].Kind != DrawCommandKind.Text) sheetAt = i;
            if (items[i].Text == InTable(SystemLanguage.Russian, "setting.title")) titleAt = i;
        }
        Assert.True(sheetAt >= 0 && titleAt > sheetAt, $"the title is drawn at {titleAt}, the sheet at {sheetAt}");
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.French)]
    public void The_start_of_games_badges_keep_their_words_whole_on_one_line(SystemLanguage language)
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer(language);
        // A best score of 900 gives the start of the game a best-score badge to show beside the go
        // label.
        f.WriteProfile(p => { p.HasPassTutorial = true; p.Language = language; p.BestScore = 900; });
        f.RunToFirstScreen();
        Text? go = null;
        // The lookup stores its find in go while waiting, so the label measured below is the one
        // seen at that moment. The name belongs to the text's parent, not to the text itself.
        f.Until(() => (go = Labels().FirstOrDefault(t => t.transform.parent?.gameObject.name == "GoLabel")) is not null, "the start-of-game banner did not show");
        foreach (var label in new[] { go!, Labels().First(t => t.transform.parent?.gameObject.name == "BestScoreLabel") })
        {
            // Measures the whole text as one line at the font size in use. Half a unit is allowed
            // for rounding: in a box 200 wide, 200.5 passes and 200.6 fails.
            float width = GameLoop.Backend.TextMeasurer.Measure(label.text, label.fontSizeUsed, label.fontStyle).X;
            Assert.True(width <= ((RectTransform)label.transform).rect.width + 0.5f, $"'{label.text}' at {label.fontSizeUsed} is {width} wide");
        }
    }

    [Theory]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Japanese)]
    public void The_praise_line_and_the_level_ups_second_line_keep_to_one_line_in_their_box(SystemLanguage language)
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer(language);
        f.RunToFirstScreen();
        // Both effects are built from their templates under a bare object, so their labels can be
        // measured without playing a game up to a level-up or a game over.
        var parent = new GameObject("probe").transform;
        var praise = EffectTemplates.Load(EffectTemplates.GameOverText)!.Instantiate(parent).GetComponent<GameOverTextEffect>()!.effectText!;
        var levelUp = EffectTemplates.Load(EffectTemplates.LevelUp)!.Instantiate(parent).GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "DescriptionText");
        // Pairs the praise label with all of its lines in the language, then adds the level-up
        // label with its text formatted for the number 5.
        var lines = GameOverTextEffect.LinesFor(language).Select(line => (praise, line))
            .Append((levelUp, string.Format(System.Globalization.CultureInfo.InvariantCulture, InTable(language, "gameplay.level_up_2.text"), 5)));
        foreach (var (label, line) in lines)
        {
            // The text is set before fontSizeUsed is read, so the measured size belongs to this
            // line and not to the one before.
            label.text = line;
            float width = GameLoop.Backend.TextMeasurer.Measure(line, label.fontSizeUsed, label.fontStyle).X;
            Assert.True(width <= ((RectTransform)label.transform).rect.width + 0.5f, $"'{line}' at {label.fontSizeUsed} is {width} wide");
        }
    }

    [Theory]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.Russian)]
    public void The_skill_reminder_keeps_to_one_line_in_its_bubble(SystemLanguage language)
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer(language);
        f.RunToFirstScreen();
        // Switches the bubble on directly instead of waiting for the game to do so; the short run
        // after it lets the text and layout settle.
        f.Gameplay.boardPopup!.SetActive(true);   // as the reminder pops
        f.RealSeconds(0.1f);
        // Single throws unless exactly one text is found in the bubble, so a second label added
        // there would need this lookup changed.
        var label = f.Gameplay.boardPopup.GetComponentsInChildren<Text>().Single();
        Assert.Equal(InTable(language, "gameplay.skill_reminder.text"), label.text);
        float width = GameLoop.Backend.TextMeasurer.Measure(label.text, label.fontSizeUsed, label.fontStyle).X;
        Assert.True(width <= ((RectTransform)label.transform).rect.width + 0.5f, $"'{label.text}' at {label.fontSizeUsed} is {width} wide");
    }

    /// <summary>
    /// Asks for active texts only, in the loaded scenes; the banner lives in the persistent scene
    /// and has its own lookup below.
    /// </summary>
    private static IEnumerable<Text> Labels() =>
        SceneManagement.LoadedScenes.SelectMany(scene => scene.GetRootGameObjects()).SelectMany(root => root.GetComponentsInChildren<Text>());

    /// <summary>
    /// Passes true to include inactive objects, so a hidden banner is still found. Gives null when
    /// no text has the name.
    /// </summary>
    private static Text? Banner(string name) =>
        SceneManagement.PersistentScene.GetRootGameObjects().SelectMany(root => root.GetComponentsInChildren<Text>(true))
            .FirstOrDefault(text => text.gameObject.name == name);
}
