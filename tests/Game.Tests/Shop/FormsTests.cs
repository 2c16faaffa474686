/*
 * Drives the feedback and redeem forms by taps and typed keys, and checks what the player reads,
 * what the database receives and what the profile gains. Support codes are answered at once, while
 * gift codes go through the realtime database and are paid only after it has consumed them. Tests
 * therefore seed the database first, open the form, and let time settle before they look at a gift
 * code's result. Offline mode, the held database and the time scale are shared state that a test
 * switches back itself.
 */
using Newtonsoft.Json.Linq;
using Pibo.Engine;
using Pibo.Sdks.RealtimeDatabase;
using Scenes.Popups;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Shop;

/// <summary>The feedback and redeem forms, typed into as a player types.</summary>
public class FormsTests
{
    /// <summary>
    /// Looks the database up by the same address setting as the game's database service, so seeded
    /// codes and the Hold switch act on the instance the form talks to.
    /// </summary>
    private static RealtimeDatabase Db =>
        RealtimeDatabase.GetInstance(global::Framework.DeploymentSettings.Get(global::Framework.Service.DatabaseService.UrlSetting) ?? "");

    /// <summary>
    /// The tap comes first because typed text goes to the field that has the focus.
    /// </summary>
    private static void TypeInto(ShopFixture f, string field, string text)
    {
        f.Tap(field);
        f.Engine.Type(text);
    }

    /// <summary>
    /// An at sign is enough for the address, with no dot needed. Ten characters pass and nine do
    /// not, and two empty fields raise both warnings in one go.
    /// </summary>
    [Theory]
    [InlineData("me@home", "0123456789", true, false, false)]
    [InlineData("me@home", "012345678", false, false, true)]
    [InlineData("me.home", "0123456789", false, true, false)]
    [InlineData("", "", false, true, true)]
    public void Feedback_needs_an_at_sign_and_ten_characters_and_warns_about_both_at_once(string email, string message, bool sent, bool emailWarned, bool messageWarned)
    {
        using var f = new ShopFixture();
        var form = f.Open<FeedbackController>(C.Scenes.Popups.Feedback);
        TypeInto(f, "Email", email);
        TypeInto(f, "Content", message);
        f.Tap("SendBtn");

        Assert.Equal(sent, form.ThankYouPopup!.activeSelf);
        Assert.Equal(emailWarned, form.EmailPlaceholder!.Value == TextHelper.GetTextByKey("email_invalid"));
        Assert.Equal(messageWarned, form.FeedbackPlaceholder!.Value == TextHelper.GetTextByKey("feedback_invalid"));
        // The warnings are temporary. After this wait the usual placeholders are back, and a
        // message that was too short but not empty stands in its field again.
        f.Settle();
        if (emailWarned) Assert.Equal(TextHelper.GetTextByKey("email_placeholder") + "...", form.EmailPlaceholder.Value);
        if (messageWarned && message.Length == 0) Assert.Equal(TextHelper.GetTextByKey("menu.support.feedback_mistake.text"), form.FeedbackPlaceholder.Value);
        if (messageWarned && message.Length > 0) Assert.Equal(message, form.Content!.text);
    }

    [Fact]
    public void A_message_with_quotes_backslashes_and_line_breaks_is_stored_as_valid_json_under_a_seven_digit_title()
    {
        // The number is padded with zeros to seven digits, so 42 becomes 0000042.
        Assert.Equal("User0000042", FeedbackController.Title(42));
        Assert.Equal("User0999999", FeedbackController.Title(999999));

        var message = "He said \"meow\"\\ then\nleft\t";
        var record = JObject.Parse(FeedbackController.Record("a@b", message));
        // Names, spelling and order are all fixed here, "flatform" included; the values all have
        // to be strings.
        Assert.Equal(new[] { "Email", "Feedback", "versionApp", "flatform", "OSVersion", "deviceModel", "deviceName", "deviceType" },
            record.Properties().Select(p => p.Name));
        Assert.Equal(message, (string?)record["Feedback"]);
        Assert.All(record.Properties(), p => Assert.Equal(JTokenType.String, p.Value.Type));
    }

    [Fact]
    public void A_sent_feedback_reaches_the_database_and_the_tenth_token_tap_fills_in_the_token()
    {
        using var f = new ShopFixture();
        var form = f.Open<FeedbackController>(C.Scenes.Popups.Feedback);
        // Nine taps must leave the field empty; the tenth, below, fills it.
        for (int i = 0; i < 9; i++) f.Tap("GetTokenBtn");
        Assert.Equal("", form.Content!.text);
        f.Tap("GetTokenBtn");
        var token = PlayerPrefs.GetString(C.PlayerPrefKeys.InstanceIdToken, "");
        // Either outcome is valid, depending on whether a token has been stored by then.
        Assert.Equal(token.Length > 0 ? token : "Invalid Token", form.Content.text);

        TypeInto(f, "Email", "cat@pibo");
        f.Tap("Content");
        // Moves the caret behind the token text, so the typed words are added at its end.
        f.Engine.KeyPress(KeyCode.End);
        f.Engine.Type(" — it purrs!");
        f.Tap("SendBtn");
        f.Settle();
        var stored = File.ReadAllText(Path.Combine(f.Game.DataDir, "realtime_db", "database.json"));
        Assert.Contains("cat@pibo", stored);
        Assert.Contains("it purrs!", stored);
    }

    public static TheoryData<string, string> SupportCodes => new()
    {
        { "QUILT_TORNADO_FJORD_XV", "EnableDebugMode: True" },
        { "PRONG_WILLOW_DUSKSET", "AdditionLevelDifficuty: 2" },
        { "BRISK_OTTER_FUME", "GameSpeedRatio: 1" },
        { "SLATE_MO_WINTRIEST", "Ad Frequency: False" },
        { "PLUMB_WICKER_GALAXY_QTZ", "EnableDebugMode: False" },
        { "HOLLY_PRISM_VORTEX_KN", "EnableDebugMode: False" },
        { "ZU_PLANKS_MIRE", "Install version: android_1.0.4, Group: None" },
    };

    [Theory]
    [MemberData(nameof(SupportCodes))]
    public void Support_codes_from_the_settings_answer_with_their_line(string code, string answer)
    {
        using var f = new ShopFixture();
        var redeem = f.Open<Redeem>(C.Scenes.Popups.Redeem);
        TypeInto(f, "userCode", code);
        f.Tap("SendBt");
        // Read directly after the tap, without settling, so the answer cannot wait for a database
        // lookup.
        Assert.Equal(answer, redeem.message!.Value);
    }

    /// <summary>
    /// The lower-case support code is treated as an unknown gift code, so support codes depend on
    /// case. A reward that is neither a number nor "removeads" grants nothing, and offline a good
    /// code is refused and not paid.
    /// </summary>
    [Theory]
    [InlineData("GOLD150", "150", "online", "popup.redeem.success", 150, false, "")]
    [InlineData("NOADS", "removeads", "online", "popup.redeem.removeads", 0, true, "")]
    [InlineData("ODD", "a hat", "online", "popup.redeem.cannot.get.gold", 0, false, "ODD")]
    [InlineData("MISSING", null, "online", "redeem.code.invalid", 0, false, "MISSING")]
    [InlineData("quilt_tornado_fjord_xv", null, "online", "redeem.code.invalid", 0, false, "quilt_tornado_fjord_xv")]
    [InlineData("GOLD150", "150", "offline", "noads.network_unavailable", 0, false, "GOLD150")]
    [InlineData("", null, "online", "popup.redeem.inputcode", 0, false, "")]
    public void A_gift_code_is_granted_only_once_the_database_has_consumed_it(string code, string? reward, string network, string answerKey, int gold, bool adsRemoved, string codeLeft)
    {
        using var f = new ShopFixture();
        // The added quotes turn the reward into a JSON string. A null reward leaves the code out
        // of the database.
        if (reward is not null) Db.RootReference.Child("Redeem").Child("CodeForRedeem").Child(code).SetRawJsonValueAsync("\"" + reward + "\"");
        f.Settle(0.2f);
        var redeem = f.Open<Redeem>(C.Scenes.Popups.Redeem);
        // Goes offline only after the seeding has settled and the form is open, so just the lookup
        // is affected.
        Application.SimulateOffline = network == "offline";
        // The switch is static, so it is put back even when an assertion fails; otherwise later
        // tests would run offline.
        try
        {
            TypeInto(f, "userCode", code);
            f.Tap("SendBt");
            f.Settle();
            // The placeholder takes the amount of gold on success and the raw reward text
            // otherwise.
            var expected = TextHelper.GetTextByKey(answerKey).Replace("{0}", answerKey == "popup.redeem.success" ? gold.ToString() : reward ?? "");
            Assert.Equal(expected, redeem.message!.Value);
            Assert.Equal(gold, f.Profile.Gold);
            Assert.Equal(adsRemoved, f.Profile.IsRemoveAds);
            // The field is emptied after a grant, but a refused code stays so the player can
            // correct or resend it.
            Assert.Equal(codeLeft, redeem.userCode!.text);
            Assert.False(redeem.IsPending);
        }
        finally { Application.SimulateOffline = false; }
    }

    [Fact]
    public void Send_is_off_while_a_lookup_is_pending_and_a_consumed_code_pays_even_after_the_form_closed()
    {
        using var f = new ShopFixture();
        // A bare number this time, not a string, and it has to pay out just the same.
        Db.RootReference.Child("Redeem").Child("CodeForRedeem").Child("GOLD70").SetRawJsonValueAsync("70");
        f.Settle(0.2f);
        var redeem = f.Open<Redeem>(C.Scenes.Popups.Redeem);
        // Holds back the database's answer, which keeps the lookup pending while the form is used
        // and closed.
        Db.Script.Hold = true;
        TypeInto(f, "userCode", "GOLD70");
        f.Tap("SendBt");
        Assert.True(redeem.IsPending);
        Assert.False(redeem.SendBt!.Enable);
        // This second tap must do nothing; the final 70 shows that the code was paid once.
        f.Tap("SendBt");
        f.Tap("CloseBt");
        f.Settle();
        Db.Script.Hold = false;
        f.Settle();
        Assert.Equal(70, f.Profile.Gold);
        Assert.False(redeem.IsPending);
    }

    [Fact]
    public void A_failed_answer_shows_for_three_real_seconds_even_over_a_paused_game()
    {
        using var f = new ShopFixture();
        var redeem = f.Open<Redeem>(C.Scenes.Popups.Redeem);
        TypeInto(f, "userCode", "NOPE");
        f.Tap("SendBt");
        f.Settle(0.5f);
        Assert.Equal(TextHelper.GetTextByKey("redeem.code.invalid"), redeem.message!.Value);
        // Stops game time while the answer is showing. The text still has to disappear, 3.5
        // seconds after the tap in all, so its timer cannot depend on the time scale.
        Time.timeScale = 0;
        f.Settle(3f);
        Assert.Equal("", redeem.message.Value);
        Time.timeScale = 1;
    }
}
