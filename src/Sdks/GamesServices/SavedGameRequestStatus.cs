namespace Pibo.Sdks.GamesServices;

/// <summary>How a saved-game request ended.</summary>
public enum SavedGameRequestStatus
{
    Success = 1,
    TimeoutError = -1,
    InternalError = -2,
    AuthenticationError = -3,
    BadInputError = -4,
}
