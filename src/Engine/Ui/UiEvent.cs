namespace Pibo.Engine;

/// <summary>A widget event without arguments. A failing listener is logged and the others still run.</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        var listeners = Snapshot();
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Report(e, listeners[i]); }
        }
    }
}

/// <summary>A widget event with one argument. A failing listener is logged and the others still run.</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var listeners = Snapshot();
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Report(e, listeners[i]); }
        }
    }
}
