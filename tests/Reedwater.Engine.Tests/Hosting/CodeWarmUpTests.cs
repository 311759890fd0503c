using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Reedwater.Engine.Hosting;

namespace Reedwater.Engine.Tests.Hosting;

public class CodeWarmUpTests
{
    // The warm-up runs beside play: it may compile the game's code but never run a line of it, or play would
    // differ with the machine's timing. Generic and bodiless methods are passed over without a fault.
    [Fact]
    public void Readying_an_assembly_compiles_its_methods_without_running_any_and_passes_over_what_has_no_one_body()
    {
        int readied = CodeWarmUp.Ready([typeof(WarmUpProbe).Assembly, MadeAssembly()]);

        Assert.True(readied > 10);
        Assert.False(WarmUpLog.ProbeInitialized);
        Assert.Equal(0, WarmUpLog.Made);

        // Readied, so its first call compiles nothing on this thread.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int answer = WarmUpSums.Sum(2, 3);
        Assert.Equal(before, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
        Assert.Equal(5, answer);
    }

    // An assembly made in memory with an abstract method and a generic one beside a plain one.
    private static Assembly MadeAssembly()
    {
        AssemblyBuilder assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("WarmUpMade"), AssemblyBuilderAccess.Run);
        ModuleBuilder module = assembly.DefineDynamicModule("WarmUpMade");
        TypeBuilder type = module.DefineType("Made", TypeAttributes.Public | TypeAttributes.Abstract);
        type.DefineMethod("Nothing", MethodAttributes.Public | MethodAttributes.Abstract | MethodAttributes.Virtual, typeof(void), Type.EmptyTypes);
        MethodBuilder generic = type.DefineMethod("Same", MethodAttributes.Public | MethodAttributes.Static);
        GenericTypeParameterBuilder[] t = generic.DefineGenericParameters("T");
        generic.SetReturnType(t[0]);
        generic.SetParameters(t[0]);
        ILGenerator il = generic.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ret);
        type.CreateType();
        return assembly;
    }
}

internal static class WarmUpLog
{
    public static bool ProbeInitialized { get; set; }

    public static int Made { get; set; }
}

internal static class WarmUpProbe
{
    public static readonly int Answer;

    static WarmUpProbe()
    {
        WarmUpLog.ProbeInitialized = true;
        Answer = 42;
    }

    public static int Twice() => 2 * Answer;
}

internal static class WarmUpSums
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Sum(int a, int b) => a + b;
}

internal sealed class WarmUpMadeCounter
{
    public WarmUpMadeCounter() => WarmUpLog.Made++;
}
