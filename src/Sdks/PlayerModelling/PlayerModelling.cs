/*
 * Answers named questions from a settings file and records reward events, telling one listener
 * about each step. Initialize posts a delayed start, and until that has run with a network
 * present, AskQuestions and SendEvent throw. AskQuestions settles each value at once through
 * AnswerFor but posts the handler for later; when the game applies the answer it calls Answer.Use,
 * which comes back through Used and fixes that value for NewUntilUsed questions. The settings,
 * used answers and draw counts are static and last until Reset.
 */
using System.Globalization;
using Newtonsoft.Json;
using Pibo.Engine;

namespace Pibo.Sdks.PlayerModelling;

/// <summary>How often a question gives a fresh answer.</summary>
public enum AnswerType
{
    /// <summary>A new answer every time it is asked.</summary>
    AlwaysNew,
    /// <summary>New answers until one has been used; that one is given from then on.</summary>
    NewUntilUsed,
}

/// <summary>
/// The name is the key for everything kept about a question: its entry in the settings, its used
/// answer and its draw count. Two questions sharing a name therefore share all three.
/// </summary>
public sealed class Question
{
    public Question(string name, string[] alternatives, AnswerType answerType, Action<Answer> handler)
    {
        Name = name;
        Alternatives = alternatives;
        AnswerType = answerType;
        Handler = handler;
    }

    public string Name { get; }
    public string[] Alternatives { get; }
    public AnswerType AnswerType { get; }
    public Action<Answer> Handler { get; }
}

public sealed class Answer
{
    internal Answer(string questionName, string value)
    {
        QuestionName = questionName;
        Value = value;
    }

    public string QuestionName { get; }
    public string Value { get; }
    public bool IsUsed { get; private set; }

    /// <summary>Tells the service the answer was applied.</summary>
    public void Use()
    {
        // Only the first call counts. The flag is set before the service is told, so a listener
        // that calls Use again from its event returns here.
        if (IsUsed) return;
        IsUsed = true;
        PlayerModelling.Used(this);
    }
}

public sealed class RewardEvent
{
    public RewardEvent(string name) => Name = name;
    public string Name { get; }
    public Dictionary<string, object> Attributes { get; } = new(StringComparer.Ordinal);
    public RewardEvent AddAttribute(string key, object value)
    {
        // A key added twice keeps the later value.
        Attributes[key] = value;
        return this;
    }
}

public sealed record AppStartEvent(string ProjectId);
public sealed record QuestionEvent(string QuestionName, string[] Alternatives);
public sealed record UseEvent(string QuestionName, string ChosenAlternative);
public sealed record RewardSentEvent(string Name);

/// <summary>What the service tells the game.</summary>
public interface IModellingListener
{
    /// <summary>
    /// Raised once IsStarted is true, so questions may be asked from inside it.
    /// </summary>
    void OnAppStartEvent(AppStartEvent appStart);
    void OnUseEvent(UseEvent use);
    void OnRewardEvent(RewardSentEvent reward);
    /// <summary>
    /// Raised before the answer is looked up, so it also comes for questions that get none.
    /// </summary>
    void OnQuestionEvent(QuestionEvent question);
}

public interface IUserAttributesProvider
{
    Dictionary<string, object> GetUserAttributes();
}

public sealed class InitializeOptions { }

/// <summary>
/// The player-modelling service. It starts (needs the network) and reports its start frames later; each
/// question is answered from "player_modelling/answers.json" in the data folder when a tester has put one
/// there, else from the packaged "assets/player_modelling.json": {"seed": n, "answers": {question:
/// alternative or "draw"}}, "draw" picking one alternative with a draw seeded by the seed and the
/// question's name. Reward events are kept in "player_modelling/events.jsonl".
/// </summary>
public static class PlayerModelling
{
    public const string AnswersFileName = "player_modelling.json";
    public const string FolderName = "player_modelling";
    public const string EventsFileName = "events.jsonl";
    public const string TesterAnswersFileName = "answers.json";
    public const string Draw = "draw";
    private const string What = "Player modelling";

    private static IModellingListener? _listener;
    private static string? _projectId;
    /// <summary>
    /// Question name to the value last used. It is filled for both answer types but read only for
    /// NewUntilUsed.
    /// </summary>
    private static readonly Dictionary<string, string> UsedAnswers = new(StringComparer.Ordinal);
    /// <summary>
    /// Question name to the number of draws made, so that repeated questions move on to new draws.
    /// </summary>
    private static readonly Dictionary<string, int> DrawsMade = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a question first needs it, then kept; a settings file changed later is not seen
    /// until Reset.
    /// </summary>
    private static (int Seed, Dictionary<string, string> Answers)? _config;

    public static bool IsStarted { get; private set; }
    /// <summary>
    /// Read when work is posted, so a change does not move work already waiting.
    /// </summary>
    public static int DelayFrames { get; set; } = 3;
    public static string EventsPath => SdkFiles.PathOf(FolderName, EventsFileName);

    public static void Initialize(string projectId, InitializeOptions options, IModellingListener listener)
    {
        if (!Guid.TryParse(projectId, out _)) throw new ArgumentException("the project id is not a UUID", nameof(projectId));
        _projectId = projectId;
        _listener = listener;
        SdkDispatcher.Post(() =>
        {
            // The network is looked at once, when the delayed start runs. Without it IsStarted
            // stays false, and a later try needs another Initialize.
            if (Application.internetReachability == NetworkReachability.NotReachable)
            {
                Log.Info(What + ": no network; the service does not start this run");
                return;
            }
            IsStarted = true;
            _listener?.OnAppStartEvent(new AppStartEvent(projectId));
        }, DelayFrames);
    }

    /// <summary>Asks the questions; each answer reaches its handler frames later. Unanswerable questions get none.</summary>
    public static void AskQuestions(params Question[] questions)
    {
        if (!IsStarted) throw new InvalidOperationException("the service has not started");
        foreach (var question in questions)
        {
            _listener?.OnQuestionEvent(new QuestionEvent(question.Name, question.Alternatives));
            var value = AnswerFor(question);
            if (value is null) continue;
            var answer = new Answer(question.Name, value);
            // The value is already fixed here and only its delivery waits. A NewUntilUsed question
            // asked again before Use can therefore get a different value.
            SdkDispatcher.Post(() => question.Handler(answer), DelayFrames);
        }
    }

    public static void SendEvent(RewardEvent reward)
    {
        if (!IsStarted) throw new InvalidOperationException("the service has not started");
        var record = new JsonMap
        {
            ["event"] = reward.Name,
            ["time"] = WallClock.Now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            ["attributes"] = JsonText.FromValue(reward.Attributes),
        };
        SdkFiles.AppendLine(EventsPath, JsonText.Write(record), What);
        _listener?.OnRewardEvent(new RewardSentEvent(reward.Name));
    }

    public static void Reset()
    {
        _listener = null;
        _projectId = null;
        _config = null;
        IsStarted = false;
        DelayFrames = 3;
        UsedAnswers.Clear();
        DrawsMade.Clear();
    }

    /// <summary>
    /// Called by Answer.Use. A later used answer to the same question replaces the earlier one.
    /// </summary>
    internal static void Used(Answer answer)
    {
        UsedAnswers[answer.QuestionName] = answer.Value;
        _listener?.OnUseEvent(new UseEvent(answer.QuestionName, answer.Value));
    }

    private static string? AnswerFor(Question question)
    {
        // A used answer comes first, before the settings are read, and makes no draw.
        if (question.AnswerType == AnswerType.NewUntilUsed && UsedAnswers.TryGetValue(question.Name, out var used)) return used;
        var (seed, answers) = _config ??= ReadConfig();
        // A question missing from the settings, or one without alternatives to pick from, goes
        // unanswered.
        if (!answers.TryGetValue(question.Name, out var chosen) || question.Alternatives.Length == 0) return null;
        // A fixed answer is returned as the settings give it, without being compared with the
        // alternatives.
        if (chosen != Draw) return chosen;
        int draw = DrawsMade.GetValueOrDefault(question.Name);
        DrawsMade[question.Name] = draw + 1;
        // The draw count shifts the seed, so with seed 2 the first draw uses 62 + hash and the
        // second 63 + hash. Counts begin at 0 in each run, so the same settings, alternatives and
        // order of asking repeat the same picks. Overflow simply wraps.
        var random = new System.Random(unchecked(seed * 31 + StableHash(question.Name) + draw));
        return question.Alternatives[random.Next(question.Alternatives.Length)];
    }

    // The framework's string hash changes from run to run; a seeded draw must not.
    private static int StableHash(string text)
    {
        unchecked
        {
            // This follows the FNV-1a pattern, xor then multiply, over UTF-16 units. It relies on
            // wrapping arithmetic, and changing either constant would change the seeded picks.
            int hash = (int)2166136261;
            foreach (char c in text) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    public static string TesterAnswersPath => SdkFiles.PathOf(FolderName, TesterAnswersFileName);

    /// <summary>
    /// Tries the tester's file first. If it cannot be read it is moved aside with the reason, and
    /// the packaged file is used in the same call.
    /// </summary>
    private static (int, Dictionary<string, string>) ReadConfig()
    {
        var tester = TesterAnswersPath;
        if (File.Exists(tester))
        {
            if (TryReadConfig(tester, out var config, out var problem)) return config;
            SdkFiles.MoveAside(tester, What, problem);
        }
        var packaged = Path.Combine(Application.assetsPath, AnswersFileName);
        if (TryReadConfig(packaged, out var answers, out var error)) return answers;
        // The packaged answers belong to the installation, so they are reported rather than moved.
        Log.Error($"{What}: the answers {packaged} could not be read ({error}); questions go unanswered");
        // This empty result is cached like any other, so the file is not tried again until Reset.
        return (0, new Dictionary<string, string>());
    }

    /// <summary>
    /// Returns false with the reason in problem when the file is missing, unreadable or malformed.
    /// The answers in config may then be half filled, so callers use config only on true.
    /// </summary>
    private static bool TryReadConfig(string path, out (int, Dictionary<string, string>) config, out string problem)
    {
        var answers = new Dictionary<string, string>(StringComparer.Ordinal);
        config = (0, answers);
        problem = "";
        try
        {
            var root = JsonText.Parse(File.ReadAllText(path)) as JsonMap ?? throw new FormatException("not a JSON object");
            // A null seed counts as 0.
            int seed = JsonText.IsNull(root["seed"]) ? 0 : JsonText.Int(root["seed"]);
            // Settings without an "answers" object still load, with no answers; a single entry
            // without text rejects the whole file.
            if (root["answers"] is JsonMap list)
                foreach (var (question, value) in list) answers[question] = JsonText.Text(value) ?? throw new FormatException($"no answer for {question}");
            config = (seed, answers);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }
}
