namespace Pibo.Engine.Tweening;

/// <summary>
/// Reads and writes one value of an object. The shortcuts keep one of these per property, made once, so a
/// tween of a transform or a graphic needs no getter and setter of its own.
/// </summary>
internal abstract class Accessor<T>
{
    public abstract T Get(object owner);
    public abstract void Set(object owner, T value);
}

internal sealed class Accessor<TOwner, T> : Accessor<T> where TOwner : class
{
    private readonly Func<TOwner, T> _get;
    private readonly Action<TOwner, T> _set;

    public Accessor(Func<TOwner, T> get, Action<TOwner, T> set)
    {
        _get = get;
        _set = set;
    }

    public override T Get(object owner) => _get((TOwner)owner);
    public override void Set(object owner, T value) => _set((TOwner)owner, value);
}
