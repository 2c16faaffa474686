namespace Pibo.Sdks.GamesServices;

/// <summary>Where a request may read from. The desktop store has one copy, so both read the same files.</summary>
public enum DataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}
