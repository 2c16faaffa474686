/*
 * Checks pooling from the caller's side: Assets.Clone hands out copies, Assets.Destroy returns or
 * destroys them, and ObjectPool.For gives the pool whose counts are asserted. Tests move game time
 * forward through the fixture's engine, because trimming, delayed returns and focus changes happen
 * while frames run. IdleCount covers returned copies, whereas InstanceCount covers idle and used
 * ones together. A new fixture is made for each test case and disposed after it.
 */
using Pibo.Engine;
using Xunit;
using ZPool;
using Object = Pibo.Engine.Object;

namespace Pibo.Game.Tests;

public sealed class PoolTests : IDisposable
{
    private readonly PoolFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GameObject CloneSpark() => Assets.Clone(_f.Spark)!;
    /// <summary>
    /// Looks the pool up anew on each read. No pool exists until a first copy has been cloned, so a
    /// test must clone before using this property.
    /// </summary>
    private ObjectPool SparkPool => ObjectPool.For(_f.Spark)!;
    private static int IdOf(GameObject go) => go.GetComponent<PoolFixture.CallRecorder>()!.Id;

    [Fact]
    public void The_first_copy_creates_the_pool_under_ZPools_and_a_returned_copy_comes_back_reset()
    {
        var copy = CloneSpark();
        var pool = SparkPool;
        Assert.Equal("Spark Pool", pool.gameObject.name);
        Assert.Same(ObjectPool.Pools.transform, pool.transform.parent);
        Assert.Equal("ZPools", ObjectPool.Pools.name);
        Assert.True(ObjectPool.Pools.IsPersistent);
        Assert.Same(pool.transform, copy.transform.parent);

        Assets.Destroy(copy);
        Assert.False(copy.activeSelf);
        Assert.Equal(1, pool.IdleCount);

        var again = CloneSpark();
        // The id is read once and expected in all three calls, which shows that the second clone
        // reused the same recorder and did not build another one.
        var id = IdOf(copy);
        Assert.Same(copy, again);
        Assert.True(again.activeInHierarchy);
        Assert.Equal(new[] { "spawn " + id, "recycle " + id, "spawn " + id }, _f.Calls);
        Assert.Equal(1, pool.InstanceCount);
    }

    [Fact]
    public void Spawns_take_the_most_recently_returned_copy_first()
    {
        var a = CloneSpark();
        var b = CloneSpark();
        var c = CloneSpark();
        Assets.Destroy(a);
        Assets.Destroy(c);
        Assets.Destroy(b);

        // The returns came in the order a, c, b, so the clones must come out as b, c, a. The
        // fourth clone finds nothing idle and raises the instance count from 3 to 4.
        Assert.Same(b, CloneSpark());
        Assert.Same(c, CloneSpark());
        Assert.Same(a, CloneSpark());
        Assert.NotSame(a, CloneSpark());
        Assert.Equal(4, SparkPool.InstanceCount);
    }

    [Fact]
    public void Returning_a_copy_twice_keeps_it_once_and_renews_its_time_stamp()
    {
        var copy = CloneSpark();
        Assets.Destroy(copy);
        _f.Engine.Seconds(2);
        // The copy is already idle here. This second return must add neither an idle entry nor a
        // recycle call, but it moves the time stamp from about 0 to about 2 seconds.
        Assets.Destroy(copy);

        Assert.Equal(1, SparkPool.IdleCount);
        Assert.Single(_f.Calls, c => c.StartsWith("recycle", StringComparison.Ordinal));
        Assert.InRange(copy.GetComponent<Poolable>()!.LastTimeReturnToPool, 1.9f, 2.1f);
    }

    private List<GameObject> CloneSparks(int count)
    {
        var copies = new List<GameObject>();
        for (int i = 0; i < count; i++) copies.Add(CloneSpark());
        return copies;
    }

    [Theory]
    [InlineData(2, 0, 2)]   // two idle copies are never trimmed
    [InlineData(5, 0, 2)]   // all long idle: the trim keeps two
    [InlineData(2, 3, 3)]   // only the two idle for more than 61 s go
    public void Every_ninety_seconds_the_longest_idle_copies_are_trimmed(int returnedAtStart, int returnedAt50, int idleAfter)
    {
        var copies = CloneSparks(returnedAtStart + returnedAt50);
        for (int i = 0; i < returnedAtStart; i++) Assets.Destroy(copies[i]);
        _f.Engine.Seconds(50);
        for (int i = returnedAtStart; i < copies.Count; i++) Assets.Destroy(copies[i]);
        _f.Engine.Seconds(39);
        // Only 89 s have passed, so nothing may be gone yet. The next two seconds carry the clock
        // over the 90 s mark.
        Assert.Equal(copies.Count, SparkPool.IdleCount);

        _f.Engine.Seconds(2);
        Assert.Equal(idleAfter, SparkPool.IdleCount);
        Assert.Equal(idleAfter, SparkPool.InstanceCount);

        _f.Engine.Seconds(300);
        Assert.Equal(2, SparkPool.IdleCount);
    }

    [Fact]
    public void The_trim_keeps_the_most_recently_returned_copies()
    {
        var copies = CloneSparks(4);
        foreach (var copy in copies) Assets.Destroy(copy);
        _f.Engine.Seconds(91);

        // Copies were returned in index order, so 0 and 1 are the oldest returns and the ones
        // given up when four shrink to two.
        Assert.True(copies[0].IsDestroyed && copies[1].IsDestroyed);
        Assert.False(copies[2].IsDestroyed || copies[3].IsDestroyed);
    }

    [Fact]
    public void Copies_returned_before_a_scene_load_are_trimmed_on_time_although_level_time_restarted()
    {
        SceneManagement.Register("Home", _ => new GameObject("HomeRoot"));
        _f.Engine.Seconds(1);
        foreach (var copy in CloneSparks(4)) Assets.Destroy(copy);
        // The copies go idle at 1 s and the scene changes at 60 s. At the 90 s trim they have been
        // idle for 89 s, but level time shows only about 30 s, so measuring idleness with it would
        // wrongly keep all four.
        _f.Engine.Seconds(59);
        SceneManagement.LoadScene("Home");
        _f.Engine.Seconds(32);

        Assert.True(Time.timeSinceLevelLoad < 40);
        Assert.Equal(2, SparkPool.IdleCount);
    }

    [Fact]
    public void Losing_focus_drops_every_idle_copy_of_every_pool_but_no_copy_in_use()
    {
        var inUse = CloneSpark();
        var idle = CloneSpark();
        var stickyInUse = Assets.Clone(_f.Sticky)!;
        var stickyIdle = Assets.Clone(_f.Sticky)!;
        Assets.Destroy(idle);
        Assets.Destroy(stickyIdle);

        _f.Engine.Backend.HasFocus = false;
        // Running a frame lets the engine notice the changed focus flag, since setting the flag
        // alone drops nothing.
        _f.Engine.Frames();

        Assert.True(idle.IsDestroyed && stickyIdle.IsDestroyed);
        Assert.True(inUse.activeInHierarchy && stickyInUse.activeInHierarchy);
        Assert.Equal(0, SparkPool.IdleCount);
        Assert.Equal(0, ObjectPool.For(_f.Sticky)!.IdleCount);
        // The dropped copy leaves the instance count as well, so only the one in use is still
        // counted.
        Assert.Equal(1, SparkPool.InstanceCount);

        _f.Engine.Backend.HasFocus = true;
        _f.Engine.Frames();
        Assert.NotSame(idle, CloneSpark());
    }

    [Fact]
    public void A_delayed_destroy_returns_the_copy_after_that_much_game_time()
    {
        var copy = CloneSpark();
        Assets.Destroy(copy, 1f);
        // With the time scale at zero the delay of one second must not run down, however many
        // seconds the engine is stepped.
        Time.timeScale = 0;
        _f.Engine.Seconds(5);
        Assert.True(copy.activeSelf);

        Time.timeScale = 1;
        _f.Engine.Seconds(1.1f);
        Assert.False(copy.activeSelf);
        Assert.Equal(1, SparkPool.IdleCount);
    }

    [Fact]
    public void A_delayed_destroy_leaves_alone_a_copy_returned_and_handed_to_someone_else_meanwhile()
    {
        var copy = CloneSpark();
        Assets.Destroy(copy, 1f);
        // The immediate return overtakes the delayed one, and the next clone hands the same object
        // to a new user. When the delay ends at 1 s it must recognise that its use of the copy is
        // over, or it would take the object from the second user.
        Assets.Destroy(copy);
        var secondUse = CloneSpark();
        Assert.Same(copy, secondUse);

        _f.Engine.Seconds(1.5f);
        Assert.True(secondUse.activeInHierarchy);
        Assert.Equal(0, SparkPool.IdleCount);
    }

    [Fact]
    public void A_delayed_destroy_of_an_object_destroyed_meanwhile_does_nothing()
    {
        var plain = Assets.Clone(_f.Plain)!;
        Assets.Destroy(plain, 1f);
        Object.DestroyImmediate(plain);
        _f.Engine.Seconds(2);

        Assert.Equal(0, _f.Engine.LogLines.ErrorCount);
    }

    [Fact]
    public void A_copy_whose_pool_is_gone_is_destroyed_with_a_warning_and_a_new_pool_serves_later_copies()
    {
        var copy = CloneSpark();
        // Copies live under their pool's transform, so this one is moved elsewhere first.
        // Otherwise it would be destroyed together with the pool object.
        copy.transform.SetParent(new GameObject("Board").transform, false);
        Object.DestroyImmediate(SparkPool.gameObject);

        Assets.Destroy(copy);
        // The fallback is an ordinary destroy, which takes effect only once the frame ends.
        _f.Engine.Frames();

        Assert.True(copy.IsDestroyed);
        Assert.True(_f.Engine.LogLines.Contains("XXXXWarrning: Object added poolable component, but cannot pool Spark"));
        Assert.NotNull(CloneSpark());
        Assert.Equal("Spark Pool", SparkPool.gameObject.name);
    }

    [Fact]
    public void A_kept_in_place_copy_that_went_with_its_scene_is_never_handed_out_again()
    {
        SceneManagement.Register("Level", _ => new GameObject("LevelRoot"));
        SceneManagement.Register("Home", _ => new GameObject("HomeRoot"));
        SceneManagement.LoadScene("Level");
        var copy = Assets.Clone(_f.Sticky)!;
        // The copy now belongs to the scene's hierarchy, and DontReparent leaves it there when it
        // is returned. Loading the next scene therefore destroys it while the pool still lists it
        // as idle.
        copy.transform.SetParent(GameObject.Find("LevelRoot")!.transform, false);
        Assets.Destroy(copy);
        Assert.Equal("LevelRoot", copy.transform.parent!.gameObject.name);

        SceneManagement.LoadScene("Home");
        var next = Assets.Clone(_f.Sticky)!;

        Assert.True(copy.IsDestroyed);
        Assert.False(next.IsDestroyed);
        Assert.True(next.activeInHierarchy);
        // The dead copy must be discarded from the count too, which leaves just the new one.
        Assert.Equal(1, ObjectPool.For(_f.Sticky)!.InstanceCount);
    }

    [Fact]
    public void Asking_for_a_copy_of_the_wrong_type_gives_null_and_takes_no_copy()
    {
        Assert.Null(Assets.Clone<Transform>(_f.Spark));

        // A null pool together with an empty call list shows that the failed request neither
        // created a pool nor spawned a copy that then had to be put back.
        Assert.Null(ObjectPool.For(_f.Spark));
        Assert.Empty(_f.Calls);
    }

    [Fact]
    public void An_unpooled_template_is_built_anew_each_time_and_destroyed_at_the_end_of_the_frame()
    {
        var first = Assets.Clone(_f.Plain)!;
        var second = Assets.Clone(_f.Plain)!;
        Assert.NotSame(first, second);
        Assert.Null(ObjectPool.For(_f.Plain));

        Assets.Destroy(first);
        Assert.False(first.IsDestroyed);
        _f.Engine.Frames();
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void The_test_pool_takes_five_copies_after_a_second_and_gives_them_back_five_seconds_later()
    {
        new GameObject("TestPool").AddComponent<TestPool>().Template = _f.Spark;
        // The copies are taken at about 1 s and returned at about 6 s, so the checks at 1.1 s and
        // 6.1 s fall just behind the two steps.
        _f.Engine.Seconds(1.1f);
        Assert.Equal(5, SparkPool.InstanceCount);
        Assert.Equal(0, SparkPool.IdleCount);

        _f.Engine.Seconds(5);
        Assert.Equal(5, SparkPool.IdleCount);
    }
}
