using Pibo.Engine;

namespace ZZ;

// Seam: the base of every screen and popup, until the scene framework lands.
public abstract class Controller : Behaviour
{
    public Data? OpenedWith { get; internal set; }

    public abstract string SceneName();
    public virtual void OnActive(Data? data) { }
    public virtual void OnFocus(bool isFocus) { }
    public virtual void OnShown() { }
    public virtual void OnHidden() { }
    public virtual void OnKeyBack() { }
}
