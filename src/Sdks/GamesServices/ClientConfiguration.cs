namespace Pibo.Sdks.GamesServices;

/// <summary>How the game sets the client up before it activates it.</summary>
public sealed record ClientConfiguration(bool EnableSavedGames);
