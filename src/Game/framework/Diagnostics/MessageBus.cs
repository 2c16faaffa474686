namespace ZMBus;

/// <summary>Topic-based publish and subscribe: each topic calls its subscribers in the order they subscribed.</summary>
public sealed class MessageBus
{
    private readonly Dictionary<Topic, List<Subscriber>> _subscribers = new();

    public MessageBus()
    {
        foreach (var topic in Enum.GetValues<Topic>()) _subscribers[topic] = new List<Subscriber>();
    }

    /// <summary>Adds the subscriber at the end; one added twice is called twice.</summary>
    public void Subscribe(Topic topic, Subscriber subscriber) => _subscribers[topic].Add(subscriber);

    /// <summary>Removes the first time the subscriber was added, if at all.</summary>
    public void UnSubscribe(Topic topic, Subscriber subscriber) => _subscribers[topic].Remove(subscriber);

    /// <summary>Calls the topic's subscribers as they stood when the publish began; changes made meanwhile count from the next.</summary>
    public void Publish(Event e)
    {
        var subscribers = _subscribers[e.Topic].ToArray();
        foreach (var subscriber in subscribers) subscriber.OnEvent(e);
    }
}
