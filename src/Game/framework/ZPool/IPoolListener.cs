namespace ZPool;

/// <summary>A component of a pooled object that resets itself when taken from or given back to its pool.</summary>
public interface IPoolListener
{
    void OnSpawn();
    void OnRecycle();
}
