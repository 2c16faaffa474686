using Pibo.Engine;

namespace Pibo.Sdks;

/// <summary>Hands a stand-in's answers to the game from the main thread's frame updates, on an object of its own.</summary>
internal sealed class CallbackDispatcher : Behaviour
{
    private Action? _deliver;

    public static CallbackDispatcher Create(string objectName, Action deliver)
    {
        var go = new GameObject(objectName);
        Pibo.Engine.Object.DontDestroyOnLoad(go);
        var dispatcher = go.AddComponent<CallbackDispatcher>();
        dispatcher._deliver = deliver;
        return dispatcher;
    }

    public bool IsAlive => !IsDestroyed && !gameObject.IsDestroyPending;

    protected override void Update() => _deliver?.Invoke();
}
