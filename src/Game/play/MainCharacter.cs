using Pibo.Engine;

namespace Gameplay;

/// <summary>
/// The cat hero beside the board: its skin, its state and its skill button. The hero's skeletons and their
/// animations come with the play screen; this keeps the states and rules the board relies on.
/// </summary>
public class MainCharacter : Behaviour, IPointerClickHandler
{
    public enum Skin
    {
        Character_Default = 0,
        Character_Robinhood = 1,
        Character_Warrior = 2,
        Character_King = 3,
        Qoli_Magician = 4,
        Qoli_Wizard = 5,
    }

    public enum CharacterState
    {
        None = 0,
        Action1 = 1,
        Action2 = 2,
        Action3 = 3,
        Idle = 4,
        Scare = 5,
        Panic = 6,
        Sad = 7,
        Crying = 8,
        Yawning = 9,
        Smiling = 10,
        Dancing = 11,
        KissingWind = 12,
        LickingFoot = 13,
    }

    private CharacterState _state;
    private Skin _currentSkin;
    private bool _isInitialized;
    private bool _isCelebrating;

    /// <summary>Called by the skill button; the board puts its skill handler here.</summary>
    public Action? OnActiveSkill;

    public CharacterState State => _state;
    public Skin CurrentSkin => _currentSkin;
    /// <summary>The hero shows its skill-ready pose.</summary>
    public bool IsActive => _state == CharacterState.Action1;
    public bool isActiveSkill => _state < CharacterState.Idle || (_state == CharacterState.Idle && _currentSkin >= Skin.Qoli_Magician);
    public int LastLevelActiveSkill { get; set; }

    public void Init(Skin skin)
    {
        _currentSkin = skin;
        LastLevelActiveSkill = 0;
        _isInitialized = true;
        SetState(CharacterState.Idle);
    }

    public void SetState(CharacterState state, bool force = false)
    {
        if (!_isInitialized) return;
        if (!force && state > CharacterState.Action3 && (_state == CharacterState.Action1 || _state == CharacterState.Action2)) return;
        _state = state;
        _isCelebrating = false;
    }

    public void dance() => Celebrate(CharacterState.Dancing);

    /// <summary>Smiles once per celebration: a smile asked for while one plays is ignored.</summary>
    public void smile() => Celebrate(CharacterState.Smiling);

    public void kiss() => SetState(CharacterState.KissingWind);
    public void warningScaring() => SetState(CharacterState.Scare);
    public void warningNearlyDie() => SetState(CharacterState.Crying);

    public void OnPointerClick(PointerEventData eventData)
    {
        try { OnActiveSkill?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "MainCharacter: skill tap failed"); }
    }

    private void Celebrate(CharacterState state)
    {
        if (_isCelebrating) return;
        SetState(state);
        // Set even when the skill prompt refused the state, so one celebration never plays twice.
        _isCelebrating = true;
    }
}
