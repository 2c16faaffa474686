/*
 * Ties answer delivery to the frame loop: Create puts this behaviour on an object that survives
 * scene loads, and each Update asks the client to deliver what is due.
 */
using Pibo.Engine;

namespace Pibo.Sdks.GamesServices;

/// <summary>Hands the client's answers to the game from the main thread's frame updates.</summary>
internal sealed class CallbackDispatcher : Behaviour
{
    public const string ObjectName = "_GamesServices";

    internal GamesServicesClient? Client;

    public static CallbackDispatcher Create(GamesServicesClient client)
    {
        var go = new GameObject(ObjectName);
        Pibo.Engine.Object.DontDestroyOnLoad(go);
        var dispatcher = go.AddComponent<CallbackDispatcher>();
        dispatcher.Client = client;
        return dispatcher;
    }

    public bool IsAlive => !IsDestroyed && !gameObject.IsDestroyPending;

    /// <summary>
    /// Client is assigned only after AddComponent returns, so a null one is skipped.
    /// </summary>
    protected override void Update() => Client?.DeliverDue();
}
