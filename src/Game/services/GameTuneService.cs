/*
 * Puts two questions, level difficulty and game speed, to the player-modelling service and stores
 * what comes back through UserHelper. Initialize starts the library with this object as its
 * listener; nothing is asked or sent until the library calls OnAppStartEvent, which sets didInit
 * and asks whatever is due. Answers arrive in SetLevelDifficulty and SetGameSpeed, where
 * GametuneAnswer turns their text into numbers. The Add methods go the other way and pass through
 * sendReward. Failures of the library are caught and logged, so they do not reach the game.
 */
using System.Collections;
using System.Globalization;
using Framework.Interface;
using Pibo.Engine;
using Pibo.Sdks.PlayerModelling;
using Utils;

namespace Framework.Service;

/// <summary>
/// Player modelling: for players above rank 3 with the remote switch on, an outside service picks the
/// extra level difficulty and the game speed, and hears of advertisement impressions and purchases as
/// reward events so it can judge its picks. The answers go to settings keys that the board and the tuning
/// tables read at their next use.
/// </summary>
public class GameTuneService : BaseService, IGameTuneService, IModellingListener, IUserAttributesProvider
{
    public const string ProjectIdSetting = "gametune_project_id";
    public const string LevelDifficultyQuestion = "level_difficulty_retention";
    public const string GameSpeedQuestion = "game_speed";
    /// <summary>
    /// The least time between two rounds of questions; isQuestionTimeDue compares it with the time
    /// stored by OnAppStartEvent.
    /// </summary>
    private static readonly TimeSpan QuestionInterval = TimeSpan.FromHours(24);

    public static class RewardEventID
    {
        public const string IAP = "purchased";
        public const string interstitial_ad_watched = "interstitial_ad_watched";
        public const string rewarded_ad_watched = "rewarded_ad_watched";
        public const string banner_ad_watched = "banner_ad_watched";
    }

    /// <summary>
    /// Set only by OnAppStartEvent, not by initGameTune, so it means that the library has reported
    /// its start and not merely that it was called.
    /// </summary>
    private bool didInit;
    private readonly string projectId;

    public GameTuneService() => projectId = DeploymentSettings.Get(ProjectIdSetting) ?? "";

    public bool DidInit => didInit;

    /// <summary>
    /// Read again at each call rather than kept, so a change of the switch during a run takes
    /// effect at the next question or reward.
    /// </summary>
    private static bool IsActive => UserHelper.IsUseGameTune;

    private static string[] Alternatives =>
        new[] { GametuneAnswer.Normal.Value, GametuneAnswer.Easy.Value, GametuneAnswer.Medium.Value, GametuneAnswer.Hard.Value };

    public override IEnumerator Initialize()
    {
        initGameTune();
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// The library's signal that it is running. didInit must be set before the questions, because
    /// both ask methods return at once without it. The time is stored last and only when a round
    /// was due, so starts within the interval do not push the next round back.
    /// </summary>
    public void OnAppStartEvent(AppStartEvent appStart)
    {
        // The project id is a deployment setting, so the line does not show it.
        UserHelper.DebugLog("OnAppStartEvent: the service has started", true);
        didInit = true;
        try
        {
            if (!isQuestionTimeDue()) return;
            askLevelDifficultyQuestion();
            // Game speed is asked until SetGameSpeed has stored one answer, while the difficulty
            // is asked again in each round that is due.
            if (!UserHelper.askedGameSpeed) askGameSpeedQuestion();
            UserHelper.SetAskedGameTuneTime(UserHelper.FormatLocalTime(WallClock.Now));
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to ask the player-modelling questions. Error: " + e.Message, true);
        }
    }

    public void OnUseEvent(UseEvent use) =>
        UserHelper.DebugLog("OnUseEvent :" + use.QuestionName + " " + use.ChosenAlternative, true);

    public void OnRewardEvent(RewardSentEvent reward) => UserHelper.DebugLog("OnRewardEvent :" + reward.Name, true);

    public void OnQuestionEvent(QuestionEvent question) =>
        UserHelper.DebugLog("OnQuestionEvent :" + question.QuestionName + " " + string.Join(",", question.Alternatives), true);

    /// <summary>
    /// Describes the player to the service. With no profile or database the fallbacks stand in
    /// (rank 1, zeros, false and an empty text), so the dictionary has the same keys either way.
    /// The keys are the names the service receives, so renaming one changes the data and not just
    /// the code.
    /// </summary>
    public Dictionary<string, object> GetUserAttributes()
    {
        long average = G.SQLiteHelper?.GetAverageOfLatestMatch(10) ?? 0;
        UserHelper.DebugLog(string.Format(CultureInfo.InvariantCulture, "Average10Matches {0}", average), true);
        var profile = G.ProfileService;
        return new Dictionary<string, object>
        {
            ["rank"] = profile?.Rank ?? 1,
            ["best_store"] = profile?.BestScore ?? 0,
            ["is_remove_ads"] = profile?.IsRemoveAds ?? false,
            ["character_skin"] = profile?.CurrentCharacterSkin ?? 0,
            ["play_times"] = profile?.PlayTimes ?? 0,
            ["avg_10_latest_match"] = average,
            ["character_unlocked"] = profile?.CharacterUnlockedStr ?? "",
            ["current_character_skin"] = profile?.CurrentCharacterSkin ?? 0,
            ["gold"] = profile?.Gold ?? 0,
            ["lighting_booster"] = profile?.AmountSkillLightning ?? 0,
            ["purring_booster"] = profile?.AmountSkillPurring ?? 0,
            ["scratching_booster"] = profile?.AmountSkillScratching ?? 0,
        };
    }

    public void askLevelDifficultyQuestion()
    {
        UserHelper.DebugLog("askLevelDifficultyQuestion", true);
        if (!IsActive || !didInit) return;
        ask(new Question(LevelDifficultyQuestion, Alternatives, AnswerType.AlwaysNew, SetLevelDifficulty));
    }

    public void askGameSpeedQuestion()
    {
        if (!IsActive || !didInit) return;
        UserHelper.DebugLog("askGameSpeedQuestion", true);
        ask(new Question(GameSpeedQuestion, Alternatives, AnswerType.NewUntilUsed, SetGameSpeed));
    }

    /// <summary>
    /// Stores the extra difficulty before calling Use, so an answer whose storing throws is not
    /// marked as used. For example "easy" stores -2, "hard" stores 4, and an unknown text stores 0.
    /// </summary>
    public void SetLevelDifficulty(Answer answer)
    {
        UserHelper.DebugLog("SetLevelDifficulty " + answer.Value, true);
        UserHelper.SetAdditionLevelDifficuty(GametuneAnswer.additionLevel(answer.Value));
        answer.Use();
    }

    /// <summary>
    /// Works like SetLevelDifficulty, but also sets the flag that ends the asking. "easy" stores
    /// the ratio 0.75 and "hard" 0.9, while "normal" stores 1.0, the highest of the four.
    /// </summary>
    public void SetGameSpeed(Answer answer)
    {
        UserHelper.DebugLog("SetGameSpeed " + answer.Value, true);
        UserHelper.SetGameSpeedRatio(GametuneAnswer.gamespeedRatio(answer.Value));
        answer.Use();
        // Comes last, so if an earlier step throws, the question is asked again in a later round.
        UserHelper.SetAskedGameSpeed(true);
    }

    public void AddBannerImpression() => sendReward("AddBannerImpression", RewardEventID.banner_ad_watched, 0.075);
    public void AddInterstitialImpression() => sendReward("AddInterstitialImpression", RewardEventID.interstitial_ad_watched, 1);
    public void AddRewardImpression() => sendReward("AddRewardImpression", RewardEventID.rewarded_ad_watched, 2.5);

    /// <summary>
    /// The price is multiplied by 100 to set its weight against the advertisement rewards: a price
    /// of 3 is sent as 300, a rewarded advertisement as 2.5.
    /// </summary>
    public void AddIAP(double price) =>
        sendReward("AddIAP: " + price.ToString(CultureInfo.InvariantCulture), RewardEventID.IAP, price * 100);

    /// <summary>
    /// Starting twice is prevented only once the start event has come. A failure leaves didInit
    /// false, which keeps the ask methods and sendReward silent.
    /// </summary>
    private void initGameTune()
    {
        if (!IsActive || didInit) return;
        try
        {
            PlayerModelling.Initialize(projectId, new InitializeOptions(), this);
            UserHelper.DebugLog("initGameTune", true);
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to initGameTune. Error: " + e.Message, true);
        }
    }

    /// <summary>
    /// Whether 24 hours have passed since the questions were last asked. A stored time that cannot be read
    /// counts as long ago, so a damaged value cannot keep the questions away for good.
    /// </summary>
    private static bool isQuestionTimeDue()
    {
        var asked = UserHelper.AskedGameTuneTime;
        // "None" is the stored text that stands for never asked, so it is tested before parsing.
        if (asked == "None") return true;
        DateTime at;
        try { at = UserHelper.ParseLocalTime(asked); }
        catch (FormatException)
        {
            UserHelper.DebugLog("Player modelling: the time of the last questions cannot be read; asking now", true);
            return true;
        }
        // Exactly 24 hours counts as due: asked at 10:00, the questions are not due at 09:59 the
        // next day but are at 10:00.
        return (WallClock.Now - at) >= QuestionInterval;
    }

    /// <summary>
    /// Catches per question, so a failure with the difficulty question does not stop the game-speed
    /// question or the storing of the time.
    /// </summary>
    private static void ask(Question question)
    {
        try { PlayerModelling.AskQuestions(question); }
        catch (Exception e) { UserHelper.DebugLog("Failed to ask " + question.Name + ". Error: " + e.Message, true); }
    }

    /// <summary>
    /// The one way out for rewards. They are dropped, not queued, while the switch is off or the
    /// library has not started.
    /// </summary>
    private void sendReward(string line, string eventName, object value)
    {
        if (!IsActive || !didInit) return;
        try
        {
            UserHelper.DebugLog(line, true);
            PlayerModelling.SendEvent(new RewardEvent(eventName).AddAttribute("value", value));
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to send " + eventName + ". Error: " + e.Message, true);
        }
    }
}
