namespace Pibo.Sdks.GamesServices;

/// <summary>
/// Which version an open keeps when the service holds conflicting ones. The desktop store keeps one
/// version per saved game, so there is never a conflict to resolve; the choice is accepted all the same.
/// </summary>
public enum ConflictResolutionStrategy
{
    UseMostRecentlySaved,
    UseLongestPlaytime,
    UseOriginal,
}
