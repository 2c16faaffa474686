using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>
/// The ice bomb on a bomb block: its turn counter, its look and its explosion. A new bomb counts 6 but shows
/// 5, so the turn that lifts it onto the board brings it to the 5 it already showed.
/// </summary>
public class BomBlock : Behaviour
{
    public enum AnimType { none = 0, idle = 1, explosive = 2 }

    internal SkeletonAnimation? _renderAnim;
    internal Text? _textCountDown;
    private AnimType _currentAnimType;
    private int _blockCount;
    private int _bomCountDown;
    private bool _explosionSubscribed;

    public bool IsInited { get; private set; }
    /// <summary>Raised once when the explosion has played; set by the block before it asks for the explosion.</summary>
    public new Action? OnDestroy;

    public int Countdown => _bomCountDown;
    public AnimType CurrentAnimType => _currentAnimType;
    public Text? CounterText => _textCountDown;

    public void Init(int blockCount)
    {
        if (_textCountDown is not null) _textCountDown.gameObject.SetActive(true);
        _bomCountDown = 6;
        ShowCounter(5);
        _blockCount = blockCount;
        if (_renderAnim is not null)
        {
            if (_explosionSubscribed) _renderAnim.AnimationState.Complete -= onExplosionComplete;
            _explosionSubscribed = false;
            _renderAnim.AnimationState.ClearTracks();
            _renderAnim.Skeleton.SetToSetupPose();
        }
        SetAnim(AnimType.idle);
        IsInited = true;
        OnDestroy = null;
    }

    public int GetBomCountdown() => _bomCountDown;

    public void SetBomCountdown(int value)
    {
        _bomCountDown = value;
        if (value > 0) ShowCounter(value);
    }

    public void CountDownBom()
    {
        if (_textCountDown is null || _bomCountDown <= 0) return;
        _bomCountDown--;
        if (_bomCountDown > 0) ShowCounter(_bomCountDown);
    }

    public void CheckBlockBomInit()
    {
        if (_textCountDown is null || _bomCountDown != 6) return;
        _bomCountDown = 5;
        ShowCounter(5);
    }

    public bool IsBomExplosion() => _bomCountDown <= 0;

    /// <summary>Plays the explosion once; ignored before <see cref="Init"/> and while it already plays.</summary>
    public void SelfDestroy()
    {
        if (!IsInited || _currentAnimType == AnimType.explosive) return;
        if (_textCountDown is not null) _textCountDown.gameObject.SetActive(false);
        if (_renderAnim is null)
        {
            _currentAnimType = AnimType.explosive;
            RaiseDestroy();
            return;
        }
        _renderAnim.AnimationState.Complete += onExplosionComplete;
        _explosionSubscribed = true;
        SetAnim(AnimType.explosive);
    }

    private void onExplosionComplete(TrackEntry _)
    {
        if (_currentAnimType != AnimType.explosive) return;
        if (_renderAnim is not null) _renderAnim.AnimationState.Complete -= onExplosionComplete;
        _explosionSubscribed = false;
        RaiseDestroy();
    }

    private void RaiseDestroy()
    {
        IsInited = false;
        try { OnDestroy?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "BomBlock: explosion completion failed"); }
    }

    private void SetAnim(AnimType type)
    {
        _currentAnimType = type;
        if (_renderAnim is null || type == AnimType.none) return;
        string name = CoverRigs.BombAnimation(_blockCount, type);
        if (type == AnimType.idle) _renderAnim.AnimationState.SetAnimation(0, name, true);
        else EffectRigs.PlayOnce(_renderAnim, name);
    }

    private void ShowCounter(int value)
    {
        if (_textCountDown is null) return;
        _textCountDown.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
