namespace Pibo.Sdks.GamesServices;

/// <summary>How a sign-in attempt ended.</summary>
public enum SignInStatus
{
    Success,
    Canceled,
    NetworkError,
    InternalError,
}
