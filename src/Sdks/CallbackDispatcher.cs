using Pibo.Engine;

namespace Pibo.Sdks;

/// <summary>Hands a stand-in's answers to the game from the main thread's frame updates, on an object of its own.</summary>
internal sealed class CallbackDispatcher : Behaviour
{
    private AnswerQueue? _queue;

    public static CallbackDispatcher Create(string objectName, AnswerQueue queue)
    {
        var go = new GameObject(objectName);
        Pibo.Engine.Object.DontDestroyOnLoad(go);
        var dispatcher = go.AddComponent<CallbackDispatcher>();
        dispatcher._queue = queue;
        return dispatcher;
    }

    public bool IsAlive => !IsDestroyed && !gameObject.IsDestroyPending;

    protected override void Update() => _queue?.DeliverDue();
}
