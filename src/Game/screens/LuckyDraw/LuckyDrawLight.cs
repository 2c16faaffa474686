using System.Collections;
using Pibo.Engine;

namespace Scenes;

/// <summary>
/// The bulbs around the wheel: two rings switched on and off together, and two groups that chase each
/// other while the wheel turns, half a second a step, until the view is hidden.
/// </summary>
public class LuckyDrawLight : Behaviour
{
    public const float Step = 0.5f;

    public GameObject?[] _whiteLights = Array.Empty<GameObject?>();
    public GameObject?[] _yellowLights = Array.Empty<GameObject?>();
    public GameObject? _white, _yellow;

    public void Reset(bool on)
    {
        foreach (var bulb in _whiteLights) bulb?.SetActive(on);
        foreach (var bulb in _yellowLights) bulb?.SetActive(on);
    }

    public void Play()
    {
        StopAllCoroutines();
        StartCoroutine(chase());
    }

    // Each round restarts both groups, as a new Play would.
    private IEnumerator chase()
    {
        while (true)
        {
            StartCoroutine(white());
            yield return yellow();
        }
    }

    private IEnumerator white()
    {
        yield return WaitForEndOfFrame.Instance;
        for (int i = 0; i < 10; i++)
        {
            _white?.SetActive(i % 2 == 1);
            yield return new WaitForSeconds(Step);
        }
    }

    private IEnumerator yellow()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(Step);
        _yellow?.SetActive(false);
        yield return new WaitForSeconds(Step);
        for (int i = 1; i < 10; i++)
        {
            _yellow?.SetActive(i % 2 == 1);
            yield return new WaitForSeconds(Step);
        }
        yield return new WaitForSeconds(1f);
    }
}
