using Pibo.Engine;

namespace Gameplay;

/// <summary>
/// The least hero the effects need until the animated hero arrives: its skins, its states and the state
/// changes the skill visuals ask for. Delete this file when that hero lands.
/// </summary>
public class MainCharacter : Behaviour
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

    private bool _isInitialized;

    public CharacterState State { get; private set; }

    public void Init(Skin skin)
    {
        _isInitialized = true;
        SetState(CharacterState.Idle, true);
    }

    public void SetState(CharacterState state, bool force = false)
    {
        if (!_isInitialized) return;
        if (!force && state >= CharacterState.Idle && State is CharacterState.Action1 or CharacterState.Action2) return;
        State = state;
    }
}
