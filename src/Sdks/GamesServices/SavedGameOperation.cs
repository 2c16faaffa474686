namespace Pibo.Sdks.GamesServices;

/// <summary>The saved-game requests a test can make fail.</summary>
public enum SavedGameOperation
{
    Fetch,
    Open,
    Read,
    Commit,
}
