using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using OrbitRally.Engine.Core;

namespace OrbitRally.Tests.EngineTests;

public sealed class AheadCompilerTests
{
    [Fact]
    public void What_was_compiled_ahead_compiles_nothing_when_first_used()
    {
        // The measure itself: code made just now, which nothing can have compiled ahead, costs the compiler on first use.
        var fresh = new DynamicMethod("Fresh", typeof(int), Type.EmptyTypes);
        var il = fresh.GetILGenerator();
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Ret);
        var run = fresh.CreateDelegate<Func<int>>();
        Assert.True(CompiledBy(() => run()) > 0);

        AheadCompiler.CompileTypes([typeof(Keeper), typeof(Entry), typeof(Marked), typeof(Mark)]);

        // A keeper's constructor, the list of value-type entries it keeps and its generic method for
        // classes (compiled for a class of the assembly that fits) were compiled ahead too.
        Assert.Equal(0, CompiledBy(UseKeeper));
    }

    private static int CompiledBy(Action use)
    {
        RuntimeHelpers.PrepareMethod(use.Method.MethodHandle);
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        use();
        return (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }

    private static void UseKeeper()
    {
        var keeper = new Keeper(3);
        keeper.Keep(new Entry(4, 5f));
        keeper.Note(new Mark { Id = 6 });
    }

    private readonly record struct Entry(int Id, float Depth);

    private class Marked
    {
        public int Id;
    }

    private sealed class Mark : Marked;

    private sealed class Keeper(int room)
    {
        private readonly List<Entry> entries = new(room);
        private int noted;

        public void Keep(Entry entry) => entries.Add(entry);

        public void Note<T>(T marked)
            where T : Marked => noted += marked.Id;
    }
}
