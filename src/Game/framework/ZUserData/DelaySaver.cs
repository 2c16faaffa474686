using System.Collections;
using Pibo.Engine;
using Utils;

namespace ZUserData;

/// <summary>
/// Gathers many changes of a record into one save: 60 s of game time after the first change that finds no
/// save pending, and at once when the application loses focus or quits.
/// </summary>
public sealed class DelaySaver : Behaviour
{
    public const float DelayInSeconds = 60.0f;

    /// <summary>What saving means; set by the owner right after adding the component.</summary>
    public Action? Save;

    private Coroutine? _currentCor;

    public bool IsSavePending => _currentCor is not null;

    protected override void Awake() => Pibo.Engine.Object.DontDestroyOnLoad(gameObject);

    public void DelaySave()
    {
        if (IsDestroyed || _currentCor is not null) return;
        _currentCor = StartCoroutine(waitThenSave());
    }

    public void CancelCurrentDelaySaveIfAny()
    {
        if (IsDestroyed || _currentCor is null) return;
        StopCoroutine(_currentCor);
        _currentCor = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        CancelCurrentDelaySaveIfAny();
        save();
    }

    protected override void OnApplicationQuit()
    {
        CancelCurrentDelaySaveIfAny();
        save();
    }

    private IEnumerator waitThenSave()
    {
        yield return new WaitForSeconds(DelayInSeconds);
        // Forgotten before saving, so a change made by the save itself, or a failing save, still gets a new wait.
        _currentCor = null;
        save();
    }

    private void save()
    {
        try { Save?.Invoke(); }
        catch (Exception e) { UserHelper.DebugLog("DelaySaver: Failed to save. Error: " + e.Message, true); }
    }
}
