using System.Collections;
using Pibo.Engine;
using Utils;
using ZTask;
using ZUserData;

namespace Data;

/// <summary>
/// Owns the snapshot of the unfinished game and its file. It does not know the board: before each full
/// save it calls <see cref="OnSaving"/>, through which the play screen has the board fill the snapshot.
/// Lives on a persistent object, since it saves on focus loss and quit.
/// </summary>
public sealed class GameDataService : Behaviour
{
    public const string ObjectName = "_GameDataService";
    /// <summary>A turn ending later than this after the last save saves soon instead of waiting for a quiet spell.</summary>
    public const float SaveAfterTurnsInSeconds = 120f;
    public const float QuietSpellInSeconds = 60f;
    public const float SaveDelayInSeconds = 2f;
    private const string SaveFailed = "GameDataService: Failed to fill the saved game. Error: ";

    /// <summary>One callback, set by the play screen while it is active; not a list.</summary>
    public Action<GameData>? OnSaving;

    private LocalPersistentService<GameData>? _persistence;
    private GameData? _gameData;
    // Level time of the last full save with the board present; it keeps its value across scene switches.
    private float _lastSaveGame;
    private Coroutine? _coSaveGame;

    public static GameDataService CreateIns()
    {
        var service = new GameObject(ObjectName).AddComponent<GameDataService>();
        service.load();
        return service;
    }

    protected override void Awake()
    {
        Pibo.Engine.Object.DontDestroyOnLoad(gameObject);
        _lastSaveGame = Time.timeSinceLevelLoad;
    }

    public bool HasSaved => _gameData is { HasSaved: true };

    /// <summary>The snapshot itself; the board fills it in place.</summary>
    public GameData GetGameData() => _gameData!;

    /// <summary>Marks the snapshot as not resumable and writes it at once, without asking the board.</summary>
    public void ClearGameData()
    {
        if (_gameData is not null) _gameData.HasSaved = false;
        save();
    }

    /// <summary>Keeps the file of a snapshot that cannot be resumed aside and starts an empty one.</summary>
    public void SetAside(string why)
    {
        if (_persistence is null) return;
        _persistence.SetAside(why);
        _gameData = _persistence.Get();
    }

    /// <summary>Writes the snapshot as it is, without asking the board.</summary>
    public void save() => _persistence?.Save();

    /// <summary>Has the board fill the snapshot, when a play screen is there, and writes it.</summary>
    public void SaveGame()
    {
        if (OnSaving is { } onSaving && _gameData is not null)
        {
            _lastSaveGame = Time.timeSinceLevelLoad;
            try
            {
                onSaving(_gameData);
            }
            catch (Exception e)
            {
                // A half-filled snapshot could resume a broken board; the last good file stays instead.
                UserHelper.DebugLog(SaveFailed + e.Message, true);
                return;
            }
        }
        save();
    }

    /// <summary>
    /// Called after every resolved turn: saves 2 s after the first turn that ends more than 120 s after
    /// the last save, otherwise 62 s after the last turn, each turn restarting the wait.
    /// </summary>
    public void CheckManualSaveGame()
    {
        if (_coSaveGame is not null)
        {
            StopCoroutine(_coSaveGame);
            _coSaveGame = null;
        }
        float now = Time.timeSinceLevelLoad;
        if (now - _lastSaveGame > SaveAfterTurnsInSeconds)
        {
            _lastSaveGame = now;
            TaskManager.DoSecondsAfter(SaveGame, SaveDelayInSeconds);
        }
        else
        {
            _coSaveGame = StartCoroutine(corDelaySave());
        }
    }

    private IEnumerator corDelaySave()
    {
        yield return new WaitForSeconds(QuietSpellInSeconds);
        _coSaveGame = null;
        TaskManager.DoSecondsAfter(SaveGame, SaveDelayInSeconds);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SaveGame();
    }

    protected override void OnApplicationQuit() => SaveGame();

    // A file that cannot be read is moved aside by the persistence layer, which then hands out a fresh
    // empty snapshot; the next save writes that one.
    private void load()
    {
        _persistence = new LocalPersistentService<GameData>(C.FilePaths.GameData, true);
        _persistence.Load();
        _gameData = _persistence.Get();
    }
}
