/*
 * Receives events from MessageBus for the topics it is subscribed to.
 */
namespace ZMBus;

public interface Subscriber
{
    void OnEvent(Event e);
}
