namespace ZMBus;

/// <summary>One message: its topic, who sent it, and what it carries.</summary>
public sealed class Event
{
    public Event(Topic topic, object? origin, Dictionary<string, object?> data)
    {
        Topic = topic;
        Origin = origin;
        Data = data;
    }

    public Topic Topic { get; }
    public object? Origin { get; }
    public Dictionary<string, object?> Data { get; }
}
