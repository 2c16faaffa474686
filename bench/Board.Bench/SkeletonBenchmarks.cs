using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Raylib;
using Pibo.Engine.Skeletal;

namespace Pibo.Board.Bench;

/// <summary>
/// The hero's skeleton in one frame: its state moved on, the pose applied, the world pass and its draw
/// commands, with what it reads out of the caches, as in the game, where the rest of a frame runs between
/// two of the hero's. A round poses many heroes, each with a rig of its own, so none is still cached when its
/// turn comes again; the figure is one hero's. <see cref="Quick"/> gives it in seconds instead.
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

    /// <summary>
    /// Times rounds by the thread's own CPU clock, which leaves out the time other processes take the core, and
    /// prints the median round's figure per hero with the quartiles beside it.
    /// </summary>
    public static void Quick(int rounds)
    {
        var ic = CultureInfo.InvariantCulture;
        foreach (var name in new[] { HeroNames.Idle, HeroNames.CuteIdle, HeroNames.LickPaw })
        {
            var bench = new SkeletonBenchmarks { Animation = name };
            bench.Setup();
            for (int i = 0; i < 20; i++) bench.ColdHeroFrame();
            var perHero = new double[rounds];
            for (int i = 0; i < rounds; i++)
            {
                long before = ThreadTimes.Now().CpuMicroseconds;
                bench.ColdHeroFrame();
                perHero[i] = (ThreadTimes.Now().CpuMicroseconds - before) * 1000.0 / Heroes;
            }
            Array.Sort(perHero);
            Console.WriteLine(string.Format(ic, "{0,-20} ns a hero: median {1:0} (quartiles {2:0}-{3:0}), load {4}", name,
                perHero[rounds / 2], perHero[rounds / 4], perHero[rounds * 3 / 4], File.ReadAllText("/proc/loadavg").Split(' ')[0]));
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
