/*
 * Lets code ask a screen for its scene name alone.
 */
namespace ZZ;

public interface IController
{
    string SceneName();
}
