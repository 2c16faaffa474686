using System.Collections;
using Pibo.Engine;

namespace ZPool;

/// <summary>A test-scene driver: takes five copies of its template, then gives them all back.</summary>
public sealed class TestPool : Behaviour
{
    public const int CopyCount = 5;

    public Template? Template;

    protected override void Start() => StartCoroutine(TakeAndGiveBack());

    private IEnumerator TakeAndGiveBack()
    {
        yield return new WaitForSeconds(1f);
        var copies = new GameObject?[CopyCount];
        for (int i = 0; i < CopyCount; i++) copies[i] = Assets.Clone(Template);
        yield return new WaitForSeconds(5f);
        foreach (var copy in copies) Assets.Destroy(copy);
    }
}
