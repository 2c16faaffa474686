using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Utils;

namespace Gameplay;

/// <summary>
/// The cat hero Pibo beside the board and on the home screen. It owns one skeleton per pose group, shows the
/// ones the current state and skin call for, plays each state's animation, chains the animations that end by
/// themselves into the next state, and carries the button that fires the hero's skill.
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

    /// <summary>The end-of-game skeleton's skin names, indexed by the <see cref="Skin"/> number.</summary>
    public enum EndGameSkin
    {
        character_1 = 0,
        character_2 = 1,
        character_3 = 2,
        character_4 = 3,
        character_5 = 4,
        character_6 = 5,
    }

    public enum CharacterState
    {
        None = 0,
        /// <summary>Skill ready, waiting for a tap.</summary>
        Action1 = 1,
        /// <summary>Skill wind-up.</summary>
        Action2 = 2,
        /// <summary>Skill cast.</summary>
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

    /// <summary>The nine skeletons, in the order of their fields.</summary>
    internal enum PoseGroup { Main, ElectricSkill, FreezeSkill, EndGame, Crying, Yawning, Smiling, Dancing, KissWind }

    private const int GroupCount = 9;

    private static readonly string[] LowerSkinNames = SkinNames(static s => s.ToString().ToLowerInvariant());
    private static readonly string[] SkinNamesAsWritten = SkinNames(static s => s.ToString());
    private static readonly string[] EndGameSkinNames = SkinNames(static s => ((EndGameSkin)(int)s).ToString());

    /// <summary>The callback the skill button fires; the board puts its skill handler here.</summary>
    public Action? OnActiveSkill;
    public XButton? ActiveSkillBtn;

    public SkeletonAnimation? mainCharacter;
    public SkeletonAnimation? CharacterSkill;
    public SkeletonAnimation? CharacterSkill2;
    public SkeletonAnimation? CharacterEndGame;
    public SkeletonAnimation? CharacterCrying;
    public SkeletonAnimation? CharacterYawning;
    public SkeletonAnimation? CharacterSmiling;
    public SkeletonAnimation? CharacterDancing;
    public SkeletonAnimation? CharacterKissWind;

    private CharacterState _state;
    private Skin _currentSkin;
    private bool _isActive;
    private bool _isInitialized;
    private int _lastLevelActiveSkill;
    private bool _isCelebrating;
    private Action? CompleteHandlerAction;
    private Action? SkillCompleteHandlerAction;
    private readonly bool[] _isSetUp = new bool[GroupCount];
    // The state each skeleton's completion is routed from. A new set-up must not add a second route,
    // or every completion would run the next step twice.
    private readonly AnimationState?[] _routedFrom = new AnimationState?[GroupCount];

    // Made once, so the completion steps allocate nothing while the hero plays.
    private readonly Action _idle;
    private readonly Action _sad;
    private readonly Action _changeAnim;
    private readonly Action<TrackEntry> _onComplete;
    private readonly Action<TrackEntry> _onSkillComplete;
    private readonly Action<XButton> _onSkillTap;

    public MainCharacter()
    {
        _idle = idle;
        _sad = sad;
        _changeAnim = changeAnim;
        _onComplete = onComplete;
        _onSkillComplete = onSkillComplete;
        _onSkillTap = _ => onSkillTap();
    }

    public CharacterState State => _state;
    /// <summary>The skin of this game or screen, as given to <see cref="Init"/>.</summary>
    public Skin CurrentSkin => _currentSkin;
    /// <summary>True while the hero shows its skill-ready pose.</summary>
    public bool IsActive => _isActive;
    /// <summary>True for the skill states, and for the idle of the freeze heroes, whose idle is their skill pose.</summary>
    public bool isActiveSkill => _state < CharacterState.Idle || (_state == CharacterState.Idle && IsFreezeHero(_currentSkin));

    /// <summary>A celebration was asked for and has not been cleared by an applied state change.</summary>
    internal bool IsCelebrating => _isCelebrating;

    /// <summary>The level at which the board last made the skill ready.</summary>
    public int LastLevelActiveSkill
    {
        get => _lastLevelActiveSkill;
        set => _lastLevelActiveSkill = value;
    }

    /// <summary>Sets the hero up for a game or a screen: the skin, a fresh skill button binding, and <see cref="CharacterState.Idle"/>.</summary>
    public void Init(Skin skin)
    {
        _isActive = false;
        _lastLevelActiveSkill = 0;
        // A damaged profile can hold any number; such a hero is shown plain rather than half-dressed.
        _currentSkin = Enum.IsDefined(skin) ? skin : Skin.Character_Default;
        Array.Clear(_isSetUp);
        if (ActiveSkillBtn is not null)
        {
            ActiveSkillBtn.RemoveAllListeners();
            ActiveSkillBtn.OnClicked += _onSkillTap;
        }
        _isInitialized = true;
        // Forced: Init clears the skill-ready flag, so leaving a skill pose on would offer a skill no tap can fire.
        SetState(CharacterState.Idle, true);
    }

    /// <summary>The only way to change the pose. Unless forced, no reaction interrupts the skill prompt or wind-up.</summary>
    public void SetState(CharacterState state, bool force = false)
    {
        if (!_isInitialized) return;
        if (!force && state > CharacterState.Action3 && (_state == CharacterState.Action1 || _state == CharacterState.Action2)) return;
        _state = state;
        _isCelebrating = false;
        _isActive = state == CharacterState.Action1;
        for (int i = 0; i < GroupCount; i++)
        {
            var group = (PoseGroup)i;
            var skeleton = SkeletonOf(group);
            if (skeleton is null) continue;
            bool show = Shows(group, state, _currentSkin);
            skeleton.gameObject.SetActive(show);
            if (show && !_isSetUp[i])
            {
                _isSetUp[i] = true;
                SetUp(group, skeleton);
            }
        }
        PlayState(state);
    }

    /// <summary>Shows the profile's chosen hero on the idle skeletons; the home screen's hero only.</summary>
    public void UpdateSkin()
    {
        var chosen = (Skin)(G.ProfileService?.CurrentCharacterSkin ?? 0);
        if (!Enum.IsDefined(chosen)) chosen = Skin.Character_Default;
        if (!IsFreezeHero(chosen))
        {
            if (mainCharacter is not null)
            {
                Reskin(mainCharacter, LowerSkinNames[(int)chosen], applyState: true);
                mainCharacter.gameObject.SetActive(true);
            }
            CharacterSkill?.gameObject.SetActive(false);
            CharacterSkill2?.gameObject.SetActive(false);
            return;
        }
        mainCharacter?.gameObject.SetActive(false);
        CharacterSkill?.gameObject.SetActive(false);
        if (CharacterSkill2 is null) return;
        CharacterSkill2.gameObject.SetActive(true);
        Reskin(CharacterSkill2, SkinNamesAsWritten[(int)chosen], applyState: true);
        Play(CharacterSkill2, HeroNames.SkillIdle, true);
    }

    public void dance()
    {
        if (!_isInitialized || _isCelebrating || _state == CharacterState.Scare) return;
        _isCelebrating = true;
        SetState(CharacterState.Dancing);
    }

    /// <summary>Once per celebration: a smile asked for while an earlier celebration was refused is ignored.</summary>
    public void smile()
    {
        if (!_isInitialized || _isCelebrating) return;
        _isCelebrating = true;
        SetState(CharacterState.Smiling);
    }

    public void kiss()
    {
        if (!_isInitialized || _state == CharacterState.Scare) return;
        SetState(CharacterState.KissingWind);
    }

    public void warningScaring()
    {
        if (_isInitialized) SetState(CharacterState.Scare);
    }

    public void warningNearlyDie()
    {
        if (_isInitialized) SetState(CharacterState.Crying);
    }

    /// <summary>Which skeleton a state shows with a skin; unknown states show none.</summary>
    internal static bool Shows(PoseGroup group, CharacterState state, Skin skin)
    {
        if (!Enum.IsDefined(state)) return false;
        bool freeze = IsFreezeHero(skin);
        bool skillPose = state <= CharacterState.Action3;
        return group switch
        {
            PoseGroup.Main => !freeze && (state == CharacterState.Idle || state == CharacterState.LickingFoot),
            PoseGroup.ElectricSkill => !freeze && skillPose,
            PoseGroup.FreezeSkill => freeze && (skillPose || state == CharacterState.Idle),
            PoseGroup.EndGame => state is CharacterState.Scare or CharacterState.Panic or CharacterState.Sad,
            PoseGroup.Crying => state == CharacterState.Crying,
            PoseGroup.Yawning => state == CharacterState.Yawning,
            PoseGroup.Smiling => state == CharacterState.Smiling,
            PoseGroup.Dancing => state == CharacterState.Dancing,
            PoseGroup.KissWind => state == CharacterState.KissingWind,
            _ => false,
        };
    }

    /// <summary>The skin name a skeleton takes for a hero; null for the kissing skeleton, which keeps its own.</summary>
    internal static string? SkinNameFor(PoseGroup group, Skin skin) => group switch
    {
        PoseGroup.Main => LowerSkinNames[(int)skin],
        PoseGroup.EndGame => EndGameSkinNames[(int)skin],
        PoseGroup.KissWind => null,
        _ => SkinNamesAsWritten[(int)skin],
    };

    internal SkeletonAnimation? SkeletonOf(PoseGroup group) => group switch
    {
        PoseGroup.Main => mainCharacter,
        PoseGroup.ElectricSkill => CharacterSkill,
        PoseGroup.FreezeSkill => CharacterSkill2,
        PoseGroup.EndGame => CharacterEndGame,
        PoseGroup.Crying => CharacterCrying,
        PoseGroup.Yawning => CharacterYawning,
        PoseGroup.Smiling => CharacterSmiling,
        PoseGroup.Dancing => CharacterDancing,
        _ => CharacterKissWind,
    };

    protected override void OnDestroy()
    {
        ActiveSkillBtn?.RemoveAllListeners();
        for (int i = 0; i < GroupCount; i++)
        {
            var from = _routedFrom[i];
            if (from is null) continue;
            from.Complete -= _onComplete;
            from.Complete -= _onSkillComplete;
            _routedFrom[i] = null;
        }
    }

    private static bool IsFreezeHero(Skin skin) => skin >= Skin.Qoli_Magician;

    private void SetUp(PoseGroup group, SkeletonAnimation skeleton)
    {
        var name = SkinNameFor(group, _currentSkin);
        if (group == PoseGroup.Crying) Log.Info("Setup Crying skin: " + name);
        else if (group == PoseGroup.Yawning) Log.Info("Setup Yawning skin: " + skeleton.Skeleton.Skin.Name);
        bool skill = group is PoseGroup.ElectricSkill or PoseGroup.FreezeSkill;
        Reskin(skeleton, name, applyState: !skill && group != PoseGroup.EndGame);
        if (group is PoseGroup.Crying or PoseGroup.KissWind) return;
        var state = skeleton.AnimationState;
        if (_routedFrom[(int)group] == state) return;
        var previous = _routedFrom[(int)group];
        if (previous is not null)
        {
            previous.Complete -= _onComplete;
            previous.Complete -= _onSkillComplete;
        }
        state.Complete += skill ? _onSkillComplete : _onComplete;
        _routedFrom[(int)group] = state;
    }

    private static void Reskin(SkeletonAnimation skeleton, string? skinName, bool applyState)
    {
        var rig = skeleton.Skeleton;
        if (skinName is not null) rig.SetSkin(skinName);
        rig.SetSlotsToSetupPose();
        if (applyState) skeleton.AnimationState.Apply(rig);
    }

    private void PlayState(CharacterState state)
    {
        switch (state)
        {
            case CharacterState.Action1:
                SkillCompleteHandlerAction = null;
                Play(SkillSkeleton, HeroNames.SkillReady, true);
                break;
            case CharacterState.Action2:
                SkillCompleteHandlerAction = null;
                Play(SkillSkeleton, HeroNames.SkillWindUp, false);
                break;
            case CharacterState.Action3:
                SkillCompleteHandlerAction = _idle;
                Play(SkillSkeleton, HeroNames.SkillCast, false);
                break;
            case CharacterState.Idle:
                PlayIdle();
                break;
            case CharacterState.Scare:
                CompleteHandlerAction = null;
                Play(CharacterEndGame, HeroNames.Warning, true);
                break;
            case CharacterState.Panic:
                CompleteHandlerAction = _sad;
                Play(CharacterEndGame, HeroNames.Fear, false);
                break;
            case CharacterState.Crying:
                if (CharacterCrying is null) break;
                Log.Info("crying : " + CharacterCrying.Skeleton.Skin.Name);
                Play(CharacterCrying, HeroNames.Pose, true);
                break;
            case CharacterState.Yawning:
                CompleteHandlerAction = _idle;
                Play(CharacterYawning, HeroNames.Pose, true);
                break;
            case CharacterState.Smiling:
                CompleteHandlerAction = _idle;
                Play(CharacterSmiling, HeroNames.Pose, true);
                break;
            case CharacterState.Dancing:
                Log.Info("dancing");
                CompleteHandlerAction = _idle;
                Play(CharacterDancing, HeroNames.Pose, true);
                break;
            case CharacterState.KissingWind:
                CompleteHandlerAction = _idle;
                Play(CharacterKissWind, HeroNames.Pose, true);
                break;
            case CharacterState.LickingFoot:
                CompleteHandlerAction = _idle;
                Play(mainCharacter, HeroNames.LickPaw, false);
                break;
        }
    }

    private SkeletonAnimation? SkillSkeleton => IsFreezeHero(_currentSkin) ? CharacterSkill2 : CharacterSkill;

    private static void Play(SkeletonAnimation? skeleton, string animation, bool loop)
    {
        if (skeleton is null) return;
        try { skeleton.AnimationState.SetAnimation(0, animation, loop); }
        catch (ArgumentException e) { Log.Error($"MainCharacter: cannot play '{animation}' on '{skeleton.gameObject.name}': {e.Message}"); }
    }

    private void onComplete(TrackEntry entry) => CompleteHandlerAction?.Invoke();

    private void onSkillComplete(TrackEntry entry) => SkillCompleteHandlerAction?.Invoke();

    /// <summary>The end of a skill cast or of a pose that ends by itself. A pose skeleton stays shown until the next state change.</summary>
    private void idle()
    {
        _isCelebrating = false;
        _state = CharacterState.Idle;
        PlayIdle();
    }

    /// <summary>The freeze heroes idle on their skill skeleton; the others on the main one, with a cute moment now and then.</summary>
    private void PlayIdle()
    {
        if (IsFreezeHero(_currentSkin))
        {
            CompleteHandlerAction = null;
            SkillCompleteHandlerAction = null;
            Play(CharacterSkill2, HeroNames.SkillIdle, true);
        }
        else
        {
            CompleteHandlerAction = _changeAnim;
            Play(mainCharacter, HeroNames.Idle, true);
        }
    }

    private void sad()
    {
        if (_state != CharacterState.Panic) return;
        _state = CharacterState.Sad;
        CompleteHandlerAction = null;
        Play(CharacterEndGame, HeroNames.SadIdle, false);
    }

    /// <summary>An idle hero does something cute now and then: three times in ten after each idle run.</summary>
    private void changeAnim()
    {
        if (_state != CharacterState.Idle) return;
        Play(mainCharacter, Pibo.Engine.Random.Range(0, 100) < 30 ? HeroNames.CuteIdle : HeroNames.Idle, false);
    }

    private void onSkillTap()
    {
        if (OnActiveSkill is null) return;
        TrackingManager.TrackTapButton(HeroNames.SkillTapId);
        OnActiveSkill();
    }

    private static string[] SkinNames(Func<Skin, string> name)
    {
        var names = new string[6];
        for (int i = 0; i < names.Length; i++) names[i] = name((Skin)i);
        return names;
    }
}
