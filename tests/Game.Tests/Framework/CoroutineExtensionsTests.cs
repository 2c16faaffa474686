/*
 * Checks the wrapper that StartCoroutine<T> returns: it ends on an error, on a value of the result
 * type or with its routine, and Value then gives the outcome. Each test creates its engine, then a
 * host to run on, and steps frames by hand.
 */
using System.Collections;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Framework;

public class CoroutineExtensionsTests
{
    private sealed class Host : Behaviour { }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void An_error_in_the_second_step_ends_the_wrapper_quietly_and_Value_rethrows_it()
    {
        using var engine = new HeadlessEngine();
        // The yield puts the throw in a later frame, outside the StartCoroutine call.
        IEnumerator Broken() { yield return null; throw new InvalidOperationException("init failed"); }
        bool waiterWentOn = false;
        var host = NewHost();
        var wrapped = host.StartCoroutine<object>(Broken());
        IEnumerator Waiter() { yield return wrapped.coroutine; waiterWentOn = true; }
        host.StartCoroutine(Waiter());

        engine.Frames(2);

        Assert.True(wrapped.coroutine!.IsDone);
        Assert.True(waiterWentOn);
        Assert.Equal(0, engine.LogLines.ErrorCount);
        var thrown = Assert.Throws<InvalidOperationException>(() => wrapped.Value);
        // The stored exception itself is rethrown, not a new one around it.
        Assert.Same(wrapped.e, thrown);
    }

    [Fact]
    public void A_value_of_exactly_the_result_type_ends_the_wrapper_and_becomes_Value()
    {
        using var engine = new HeadlessEngine();
        var result = new object();
        bool steppedPast = false;
        IEnumerator Work()
        {
            // A string is also an object, but its exact type differs from the result type, so the
            // routine goes on.
            yield return "a text is not a bare object";
            yield return new WaitForSeconds(1f);
            yield return result;
            steppedPast = true;
        }
        var wrapped = NewHost().StartCoroutine<object>(Work());

        // Stops within the one-second wait; the next 0.2 seconds pass it.
        engine.Seconds(0.9f);
        Assert.False(wrapped.coroutine!.IsDone);
        engine.Seconds(0.2f);

        Assert.True(wrapped.coroutine.IsDone);
        Assert.Same(result, wrapped.Value);
        // The wrapper does not resume the routine after taking its result.
        Assert.False(steppedPast);
    }

    [Fact]
    public void A_routine_that_ends_leaves_the_default_Value()
    {
        using var engine = new HeadlessEngine();
        IEnumerator Done() { yield return null; }
        var wrapped = NewHost().StartCoroutine<object>(Done());
        engine.Frames();
        Assert.True(wrapped.coroutine!.IsDone);
        Assert.Null(wrapped.Value);
    }
}
