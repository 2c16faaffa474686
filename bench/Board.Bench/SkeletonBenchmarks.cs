using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Pibo.Board.Bench;

/// <summary>
/// The hero's skeleton in one frame: its state moved on, the pose applied, the world pass and its draw
/// commands, with what it reads out of the caches, as in the game, where the rest of a frame runs between
/// two of the hero's. A round poses many heroes, each with a rig of its own, so none is still cached when its
/// turn comes again; the figure is one hero's.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBenchmarks
{
    private const int Heroes = 4096;
    private SkeletonAnimation[] _heroes = null!;
    private readonly DrawList _list = new();

    [Params(HeroNames.Idle, HeroNames.CuteIdle, HeroNames.LickPaw)]
    public string Animation { get; set; } = HeroNames.Idle;

    [GlobalSetup]
    public void Setup()
    {
        _heroes = new SkeletonAnimation[Heroes];
        for (int i = 0; i < Heroes; i++)
        {
            var hero = new GameObject("hero").AddComponent<SkeletonAnimation>();
            hero.skeletonDataAsset = new SkeletonDataAsset(MainRig.Name, MainRig.Create);
            hero.AnimationName = Animation;
            hero.loop = true;
            hero.Initialize(false);
            // Spread over the loop, so the heroes do not all read the same keys.
            hero.Update(i * 0.0173f);
            _heroes[i] = hero;
        }
    }

    [Benchmark(OperationsPerInvoke = Heroes)]
    public int ColdHeroFrame()
    {
        int drawn = 0;
        foreach (var hero in _heroes)
        {
            _list.Clear();
            hero.Update(1f / 60);
            hero.PopulateDraw(_list, Matrix3x2.Identity, 1f);
            drawn += _list.Count;
        }
        return drawn;
    }
}
