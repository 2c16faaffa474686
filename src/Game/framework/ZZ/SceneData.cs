using System.Numerics;

namespace ZZ;

/// <summary>How a scene is to be opened: one is kept with each pending command and on each controller.</summary>
public struct SceneData
{
    /// <summary>Where the scene's root is placed.</summary>
    public Vector3 Position;
    public Data? Data;
    public bool HasAnimation;
    public SceneType SceneType;
    /// <summary>The sorting order given to the scene's lowest canvas.</summary>
    public int MinDepth;
    public bool InStack;
}
