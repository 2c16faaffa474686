/*
 * Checks which objects live through scene loads and unloads, and when an asynchronous load
 * finishes. Each test starts a headless engine, registers scenes as callbacks that create one
 * named object, and then looks objects up by name to see what is left.
 */
using System.Collections;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Single_load_keeps_only_persistent_objects()
    {
        using var engine = new HeadlessEngine();
        SceneManagement.Register("A", _ => new GameObject("fromA"));
        SceneManagement.Register("B", _ => new GameObject("fromB"));
        SceneManagement.LoadScene("A");
        var keeper = new GameObject("keeper");
        Object.DontDestroyOnLoad(keeper);
        var loose = new GameObject("loose");
        // The loose object was not made by scene A's callback, but it goes with that scene all the
        // same; only the one marked to persist stays.
        SceneManagement.LoadScene("B");
        Assert.True(loose.IsDestroyed);
        Assert.Null(GameObject.Find("fromA"));
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("B", SceneManagement.GetActiveScene().name);
    }

    [Fact]
    public void Additive_load_adds_beside_and_unload_removes_only_that_scene()
    {
        using var engine = new HeadlessEngine();
        SceneManagement.Register("Main", _ => new GameObject("main"));
        SceneManagement.Register("Popup", s => new GameObject("popup"));
        SceneManagement.LoadScene("Main");
        var popup = SceneManagement.LoadScene("Popup", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManagement.sceneCount);
        // An additive load leaves the active scene as it was.
        Assert.Equal("Main", SceneManagement.GetActiveScene().name);
        Assert.Single(popup.Roots);
        var op = SceneManagement.UnloadSceneAsync("Popup");
        // The unload is only asked for above; a frame has to run before its result can be checked.
        engine.Frames();
        Assert.True(op.isDone);
        Assert.Null(GameObject.Find("popup"));
        Assert.NotNull(GameObject.Find("main"));
    }

    private sealed class Host : Behaviour { }

    [Fact]
    public void Async_load_completes_on_a_later_frame_and_can_be_awaited()
    {
        using var engine = new HeadlessEngine();
        SceneManagement.AsyncLoadFrames = 3;
        SceneManagement.Register("Late", _ => new GameObject("late"));
        var host = new GameObject("host").AddComponent<Host>();
        // The routine lives on this host, so the host must outlast the scene change for the
        // routine to resume.
        Object.DontDestroyOnLoad(host);
        int completedAt = -1, resumedAt = -1;
        IEnumerator Load()
        {
            var op = SceneManagement.LoadSceneAsync("Late");
            op.completed += _ => completedAt = Time.frameCount;
            yield return op;
            resumedAt = Time.frameCount;
        }
        host.StartCoroutine(Load());
        engine.Frames(2);
        // With AsyncLoadFrames at 3, nothing has been created after two frames; the object appears
        // in the third.
        Assert.Null(GameObject.Find("late"));
        engine.Frames(1);
        Assert.NotNull(GameObject.Find("late"));
        Assert.Equal(3, completedAt);
        engine.Frames(1);
        // The completed callback runs in frame 3, while the routine waiting on the operation
        // resumes one frame later.
        Assert.Equal(4, resumedAt);
    }

    [Fact]
    public void Unknown_scene_raises_an_error_the_caller_can_handle()
    {
        using var engine = new HeadlessEngine();
        Assert.Throws<ArgumentException>(() => SceneManagement.LoadScene("Nope"));
        // The asynchronous form throws at the call itself, so a caller need not wait for the
        // operation to learn of a wrong name.
        Assert.Throws<ArgumentException>(() => SceneManagement.LoadSceneAsync("Nope"));
    }
}
