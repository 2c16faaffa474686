namespace ZZ;

/// <summary>
/// What an opener hands to the scene it opens. Each screen derives its own payload; the callbacks carry
/// results back each time the scene has been shown or hidden.
/// </summary>
public class Data
{
    public delegate void CallbackDelegate(Controller controller);

    public CallbackDelegate? OnShown;
    public CallbackDelegate? OnHidden;

    public Data() { }

    public Data(CallbackDelegate? onShown, CallbackDelegate? onHidden)
    {
        OnShown = onShown;
        OnHidden = onHidden;
    }
}
