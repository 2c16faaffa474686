namespace Pibo.Game.Tests;

public enum PersistenceSampleSkin { Plain, Striped, Spotted }

/// <summary>A stored record with the kinds of members the game's records have.</summary>
public sealed class PersistenceSampleRecord
{
    public string Name = "none";
    public int Gold = 7;
    public float Ratio = 1f;
    public DateTime Joined = DateTime.MinValue;
    public PersistenceSampleSkin Skin = PersistenceSampleSkin.Striped;
    public List<int>? Stickers;
}
