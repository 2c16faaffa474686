namespace Pibo.Engine.Skeletal;

/// <summary>What moves a <see cref="SkeletonAnimation"/> on each frame.</summary>
public enum SkeletonUpdateMode
{
    /// <summary>Game time: stands still while the game's time scale is 0.</summary>
    GameTime,
    /// <summary>Real time, for screens that play on while the game is paused.</summary>
    RealTime,
    /// <summary>Only calls to <see cref="SkeletonAnimation.Update(float)"/>.</summary>
    Manual,
}
