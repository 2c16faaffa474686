using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class CodeAheadTests
{
    // Each fixture is compiled ahead by one test only: code compiled once stays compiled for the whole run.
    private sealed class Sender
    {
        private readonly int _rows;
        public Sender(int rows) => _rows = rows;
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Send(int texels) => new Band(texels, _rows).Texels() + Twice(texels);
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static int Twice(int x) => 2 * x;

        private sealed class Band(int width, int rows)
        {
            [MethodImpl(MethodImplOptions.NoInlining)]
            public int Texels() => width * rows;
        }
    }

    // What has no one code to compile is passed over, and the rest still compiled.
    private abstract class Mixed
    {
        public abstract int Value();
        public static T Same<T>(T value) => value;
        [DllImport("libc", EntryPoint = "getpid")]
        private static extern int ProcessId();
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Plain(int x) => x + 1;
    }

    private sealed class Generic<T>
    {
        public T? Value { get; set; }
    }

    private static long CompiledHere() => System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

    [Fact]
    public async Task Code_compiled_ahead_on_a_worker_runs_here_without_compiling_methods_nested_types_or_constructors()
    {
        int compiled = await Task.Run(() => CodeAhead.Compile([typeof(Sender)]));
        // The constructors, Send, Twice, and the nested type's constructor and method.
        Assert.Equal(5, compiled);
        long before = CompiledHere();
        int sent = new Sender(3).Send(4);
        Assert.Equal(0, CompiledHere() - before);
        Assert.Equal(4 * 3 + 8, sent);
    }

    [Fact]
    public async Task Abstract_generic_and_external_methods_are_passed_over_without_failing()
    {
        int compiled = await Task.Run(() => CodeAhead.Compile([typeof(Mixed), typeof(Generic<>)]));
        // Plain and the constructor of Mixed; nothing of the open generic type.
        Assert.Equal(2, compiled);
        long before = CompiledHere();
        Assert.Equal(3, Mixed.Plain(2));
        Assert.Equal(0, CompiledHere() - before);
    }
}
