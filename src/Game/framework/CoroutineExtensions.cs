using System.Collections;
using System.Runtime.ExceptionServices;
using Pibo.Engine;

namespace Utils;

/// <summary>Runs a routine so that its error is caught and kept instead of ending the caller's wait badly.</summary>
public static class CoroutineExtensions
{
    /// <summary>
    /// Starts the routine wrapped on the owner. Wait on the result's <see cref="Coroutine{T}.coroutine"/>;
    /// a yielded value of exactly type T ends the routine and becomes <see cref="Coroutine{T}.Value"/>.
    /// </summary>
    public static Coroutine<T> StartCoroutine<T>(this Behaviour owner, IEnumerator routine)
    {
        var result = new Coroutine<T>();
        result.coroutine = owner.StartCoroutine(result.InternalRoutine(routine));
        return result;
    }

    public sealed class Coroutine<T>
    {
        public T? returnVal;
        public Exception? e;
        public Pibo.Engine.Coroutine? coroutine;

        /// <summary>The captured result; rethrows the routine's error when it failed.</summary>
        public T? Value
        {
            get
            {
                if (e is not null) ExceptionDispatchInfo.Capture(e).Throw();
                return returnVal;
            }
        }

        internal IEnumerator InternalRoutine(IEnumerator inner)
        {
            while (true)
            {
                object? yielded;
                try
                {
                    if (!inner.MoveNext()) yield break;
                    yielded = inner.Current;
                }
                catch (Exception error)
                {
                    e = error;
                    Log.Warning("Wrapped routine failed: " + error.GetType().Name + ": " + error.Message);
                    yield break;
                }
                if (yielded is not null && yielded.GetType() == typeof(T))
                {
                    returnVal = (T)yielded;
                    yield break;
                }
                yield return yielded;
            }
        }
    }
}
