namespace ZZ;

// Seam: the payload that opens a scene, until the scene framework lands.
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
