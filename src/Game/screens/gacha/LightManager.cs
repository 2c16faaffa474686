/*
 * SetStartSpin arms the cycle from its first pair, and Update steps it until SetStopSpin puts the
 * lights out.
 */
using Pibo.Engine;

namespace Gacha;

/// <summary>The machine's six lights: while spinning, opposite pairs light in turn every 0.2 s.</summary>
public sealed class LightManager : Behaviour
{
    public GameObject?[] listLed = new GameObject?[6];
    public bool isSpin;
    public int pos;
    public float countTime;

    public void SetStartSpin()
    {
        isSpin = true;
        pos = 0;
        countTime = 0;
    }

    public void SetStopSpin()
    {
        isSpin = false;
        foreach (var led in listLed) led?.SetActive(false);
    }

    protected override void Update()
    {
        if (!isSpin) return;
        countTime += Time.deltaTime;
        if (countTime <= 0.2f) return;
        countTime = 0;
        // Index i pairs with i + 3: pos 0 lights 0 and 3, pos 1 lights 1 and 4. Null slots are
        // skipped.
        for (int i = 0; i < listLed.Length; i++) listLed[i]?.SetActive(i % 3 == pos);
        pos = (pos + 1) % 3;
    }
}
