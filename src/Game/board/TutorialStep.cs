namespace Gameplay;

/// <summary>The steps of the tutorial; a tutorial block may be dragged only in its own step.</summary>
public enum TutorialStep
{
    None = 0,
    Ready = 1,
    Phase1Playing = 2,
    Phase1Completed = 3,
    Phase2Playing = 4,
    Phase2Completed = 5,
    Phase3Playing = 6,
    Phase3Completed = 7,
    Phase4Playing = 8,
    Phase4Completed = 9,
    Completed = 10,
}
