using System.Collections;

namespace ZTask;

/// <summary>
/// One routine run as a managed task: a routine or sequence it yields is stepped to its end before the
/// outer routine goes on, and <see cref="OnComplete"/> is raised when the outermost one ends.
/// </summary>
public sealed class SingleTask
{
    private readonly IEnumerator _enumerator;

    public SingleTask(IEnumerator enumerator) { _enumerator = enumerator; }

    public event Action? OnComplete;

    /// <summary>The stepping routine: each step advances the innermost running routine once.</summary>
    public IEnumerator Run()
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(_enumerator);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                // The routine that waited on the finished one goes on in the same step.
                stack.Pop();
                continue;
            }
            // A sequence is asked for its enumerator first: an iterator block's sequence is an enumerator too,
            // one that does nothing until asked.
            switch (top.Current)
            {
                case IEnumerable sequence and not string: stack.Push(sequence.GetEnumerator()); break;
                case IEnumerator nested: stack.Push(nested); break;
            }
            yield return null;
        }
        OnComplete?.Invoke();
    }
}
