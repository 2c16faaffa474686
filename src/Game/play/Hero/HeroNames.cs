namespace Gameplay;

/// <summary>The names the hero's skeletons are found and played by.</summary>
public static class HeroNames
{
    // Object names of the nine skeletons, as the component's fields are named.
    public const string MainSkeleton = "mainCharacter";
    public const string ElectricSkillSkeleton = "CharacterSkill";
    public const string FreezeSkillSkeleton = "CharacterSkill2";
    public const string EndGameSkeleton = "CharacterEndGame";
    public const string CryingSkeleton = "CharacterCrying";
    public const string YawningSkeleton = "CharacterYawning";
    public const string SmilingSkeleton = "CharacterSmiling";
    public const string DancingSkeleton = "CharacterDancing";
    public const string KissWindSkeleton = "CharacterKissWind";
    public const string SkillButton = "ActiveSkillBtn";

    // Main skeleton.
    public const string Idle = "anim_idle";
    public const string LickPaw = "anim_action_cute1";
    public const string CuteIdle = "anim_action_cute2";

    // Both skill skeletons; the idle only on the second one.
    public const string SkillReady = "character_action_1";
    public const string SkillWindUp = "character_action_2";
    public const string SkillCast = "character_action_3";
    public const string SkillIdle = "character_idle";

    // End-of-game skeleton.
    public const string Warning = "character_warning";
    public const string Fear = "fear_action";
    public const string SadIdle = "sad_idle";

    /// <summary>The one animation of each pose skeleton.</summary>
    public const string Pose = "animation";

    public const string SkillTapId = "btn_cha_skill_gameplay";
}
