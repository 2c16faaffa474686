using System.Globalization;
using Framework.Interface;
using Newtonsoft.Json;
using Pibo.Engine;
using Pibo.Sdks.RealtimeDatabase;
using Utils;

namespace Framework.Service;

/// <summary>
/// The realtime database: feedback records stored under a title of their own, and promotional codes,
/// each consumed in one transaction so that it pays out once, however many lookups are in flight.
/// Feedback records hold the player's e-mail address, so no record is ever written to the log.
/// </summary>
public class DatabaseService : BaseService, IRealTimeDatabaseService
{
    public const string UrlSetting = "realtime_database_url";
    public const string FeedbackRoot = "Feedback";
    public const string RedeemRoot = "Redeem";
    public const string CodeForRedeem = "CodeForRedeem";
    public const string CodeRedeemSuccess = "CodeRedeemSuccess";
    public const string InvalidCodeKey = "redeem.code.invalid";
    public const string TryAgainKey = "redeem.code.error.try.again";

    /// <summary>More feedback than this under one title on one day is not kept apart any further.</summary>
    private const int MaxTitleSuffix = 1000;

    private DatabaseReference? mDatabaseRef;

    public Action<string>? OnRedeemSuccess { get; set; }
    public Action<string>? OnRedeemFail { get; set; }

    /// <summary>"v" and the version with its dots turned into dashes: v1-0-5 for 1.0.5.</summary>
    public static string VersionChild(string version)
    {
        var chars = ("v" + version.Replace('.', '-')).ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!DatabasePath.IsValidName(chars[i].ToString())) chars[i] = '-';
        return new string(chars);
    }

    private DatabaseReference Root => mDatabaseRef ??= Init();

    private static DatabaseReference Init()
    {
        var url = Framework.DeploymentSettings.Get(UrlSetting);
        if (string.IsNullOrEmpty(url)) UserHelper.DebugLog("DatabaseService: no database address is set; the local database is used", true);
        return RealtimeDatabase.GetInstance(url ?? "").RootReference;
    }

    public void SaveFeedbackData(string title, string jsonData) =>
        saveUnique(FeedbackRoot + "/" + VersionChild(Application.version) + "/" + WallClock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture), title, jsonData);

    public void SaveData(string title, string jsonData) => saveUnique(FeedbackRoot, title, jsonData);

    /// <summary>
    /// Stores the record under the title, or under the first of title-2, title-3, … that is free, in one
    /// commit, so two records with one title are both kept. Not awaited by the caller; failures are logged.
    /// </summary>
    private void saveUnique(string parentPath, string title, string jsonData)
    {
        try
        {
            if (!DatabasePath.IsValidName(title)) throw new DatabaseException("the title is not a valid child name");
            string stored = title;
            Root.Child(parentPath).RunTransaction(data =>
            {
                stored = title;
                for (int n = 2; data.HasChild(stored) && n <= MaxTitleSuffix; n++) stored = title + "-" + n.ToString(CultureInfo.InvariantCulture);
                data.Child(stored).SetRawJsonValue(jsonData);
                return TransactionResult.Success(data);
            }).ContinueWithOnMainThread(task =>
            {
                if (task.IsCompletedSuccessfully) UserHelper.DebugLog("Feedback saved as " + stored, true);
                else if (task.IsFaulted) UserHelper.DebugLog("Failed to save feedback. " + task.Exception!.Message, true);
            });
        }
        catch (DatabaseException e)
        {
            UserHelper.DebugLog("Failed to save feedback. " + e.Message, true);
        }
    }

    /// <summary>
    /// Consumes the code in one transaction and tells its reward only after the commit. A code that is no
    /// child name, or that is not stored, is invalid; a failed commit asks the player to try again.
    /// </summary>
    public void Redeem(string redeemCode)
    {
        if (!DatabasePath.IsValidName(redeemCode))
        {
            fail(InvalidCodeKey);
            return;
        }
        string? reward = null;
        DbTask<TransactionOutcome> lookup;
        try
        {
            lookup = Root.Child(RedeemRoot).Child(CodeForRedeem).Child(redeemCode).RunTransaction(data =>
            {
                reward = TextOf(data.Value, data.GetRawJsonValue());
                if (reward is null) return TransactionResult.Abort();
                data.Value = null;
                return TransactionResult.Success(data);
            });
        }
        catch (DatabaseException e)
        {
            UserHelper.DebugLog("Failed to redeem. " + e.Message, true);
            fail(TryAgainKey);
            return;
        }
        lookup.ContinueWithOnMainThread(task =>
        {
            if (task.IsCanceled) return;
            if (task.IsFaulted)
            {
                UserHelper.DebugLog("Failed to redeem. " + task.Exception!.Message, true);
                fail(TryAgainKey);
                return;
            }
            if (!task.Result.Committed || reward is null)
            {
                fail(InvalidCodeKey);
                return;
            }
            var won = reward;
            OnRedeemSuccess?.Invoke(won);
            recordSuccess(redeemCode, won);
        });
    }

    private void recordSuccess(string code, string reward)
    {
        try
        {
            var json = JsonConvert.SerializeObject(new Dictionary<string, string> { [code] = reward });
            Root.Child(RedeemRoot).Child(CodeRedeemSuccess).SetRawJsonValueAsync(json).ContinueWithOnMainThread(task =>
            {
                if (task.IsFaulted) UserHelper.DebugLog("Failed to record a redeemed code. " + task.Exception!.Message, true);
            });
        }
        catch (DatabaseException e)
        {
            UserHelper.DebugLog("Failed to record a redeemed code. " + e.Message, true);
        }
    }

    private void fail(string key) => OnRedeemFail?.Invoke(TextHelper.GetTextByKey(key));

    /// <summary>A stored reward as text: a number as its digits, a text unchanged; null when nothing is stored.</summary>
    private static string? TextOf(object? value, string? rawJson) => value switch
    {
        null => null,
        string text => text,
        long whole => whole.ToString(CultureInfo.InvariantCulture),
        double number => number.ToString(CultureInfo.InvariantCulture),
        bool flag => flag ? "True" : "False",
        _ => rawJson,
    };
}
