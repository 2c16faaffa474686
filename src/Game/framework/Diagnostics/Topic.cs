/*
 * Lists the topics; MessageBus creates one subscriber list per value.
 */
namespace ZMBus;

public enum Topic
{
    CoinChange = 0,
}
