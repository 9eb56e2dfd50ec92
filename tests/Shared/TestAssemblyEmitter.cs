using System.Reflection;
using System.Reflection.Emit;

namespace Velmora.TestSupport;

/// <summary>
/// Makes small assembly images at test time: one public static class with static parameterless methods, each
/// writing a line to the engine's log console, throwing, or doing nothing.
/// </summary>
internal static class TestAssemblyEmitter
{
    /// <summary>
    /// What one emitted method does: writes <paramref name="LogLine"/> to the log console, then throws when
    /// <paramref name="Throws"/> is set. <paramref name="References"/> are static methods taking one text that the
    /// method's code names after its last instruction (never run), so the image references their assemblies.
    /// </summary>
    /// <paramref name="RegistersScene"/> names a scene the method registers (with an empty builder) unless it is registered.
    public sealed record Method(string Name, string? LogLine = null, string? Throws = null, MethodInfo[]? References = null,
        string? RegistersScene = null);

    /// <summary>A name no other assembly of this process has.</summary>
    public static string UniqueName(string prefix) => prefix + "_" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>The image of an assembly <paramref name="assemblyName"/> with the type <paramref name="typeName"/> and its methods.</summary>
    public static byte[] Emit(string assemblyName, string typeName, params Method[] methods)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(assemblyName);
        var type = module.DefineType(typeName,
            TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.Class);
        var logInfo = typeof(Engine.LogConsole).GetMethod(nameof(Engine.LogConsole.Info), [typeof(string)])!;
        var exception = typeof(InvalidOperationException).GetConstructor([typeof(string)])!;
        var emptyBuilder = type.DefineMethod("BuildNothing", MethodAttributes.Private | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
        emptyBuilder.GetILGenerator().Emit(OpCodes.Ret);
        foreach (var method in methods)
        {
            var il = type.DefineMethod(method.Name, MethodAttributes.Public | MethodAttributes.Static,
                typeof(void), Type.EmptyTypes).GetILGenerator();
            if (method.RegistersScene is not null)
            {
                var registered = il.DefineLabel();
                il.Emit(OpCodes.Ldstr, method.RegistersScene);
                il.Emit(OpCodes.Call, typeof(Engine.SceneManager).GetMethod(nameof(Engine.SceneManager.IsRegistered))!);
                il.Emit(OpCodes.Brtrue, registered);
                il.Emit(OpCodes.Ldstr, method.RegistersScene);
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Ldftn, emptyBuilder);
                il.Emit(OpCodes.Newobj, typeof(Action).GetConstructor([typeof(object), typeof(IntPtr)])!);
                il.Emit(OpCodes.Call, typeof(Engine.SceneManager).GetMethod(nameof(Engine.SceneManager.Register))!);
                il.MarkLabel(registered);
            }
            if (method.LogLine is not null)
            {
                il.Emit(OpCodes.Ldstr, method.LogLine);
                il.Emit(OpCodes.Call, logInfo);
            }
            if (method.Throws is not null)
            {
                il.Emit(OpCodes.Ldstr, method.Throws);
                il.Emit(OpCodes.Newobj, exception);
                il.Emit(OpCodes.Throw);
            }
            else
            {
                il.Emit(OpCodes.Ret);
            }
            if (method.References is { Length: > 0 } references)
            {
                foreach (var reference in references)
                {
                    il.Emit(OpCodes.Ldnull);
                    il.Emit(OpCodes.Call, reference);
                    if (reference.ReturnType != typeof(void)) il.Emit(OpCodes.Pop);
                }
                il.Emit(OpCodes.Ret);
            }
        }
        type.CreateType();
        using var image = new MemoryStream();
        builder.Save(image);
        return image.ToArray();
    }
}
