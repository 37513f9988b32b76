/*
 * Builds dynamic methods that set a field, set a property, call a method or construct an object
 * from untyped values. Each factory loads the target, if there is one, and the arguments, emits
 * the one instruction that touches the member, and wraps the method in a delegate. The conversions
 * to the member's types are part of the emitted code, so a value of the wrong type fails when the
 * delegate runs, not when it is built.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Glimra.Engine.Injection;

/// <summary>
/// Emits small typed delegates for injection, once per member, so that injecting costs a delegate
/// call instead of a reflection call. Visibility checks are skipped: private and read-only fields
/// are injection targets.
/// </summary>
internal static class AccessorEmitter
{
    public static Action<object, object?> FieldSetter(FieldInfo field)
    {
        var method = NewMethod(field.Name, null, [typeof(object), typeof(object)]);
        var il = method.GetILGenerator();
        LoadTarget(il, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        // Unbox_Any unboxes to a value type and casts to a reference type, so one instruction
        // serves both. Null passes for a reference type or a Nullable, but throws
        // NullReferenceException for a plain value type such as int.
        il.Emit(OpCodes.Unbox_Any, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }

    public static Action<object, object?> PropertySetter(MethodInfo setter)
    {
        var method = NewMethod(setter.Name, null, [typeof(object), typeof(object)]);
        var il = method.GetILGenerator();
        LoadTarget(il, setter.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Unbox_Any, setter.GetParameters()[0].ParameterType);
        EmitCall(il, setter);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }

    public static Action<object, object?[]> MethodInvoker(MethodInfo target)
    {
        var method = NewMethod(target.Name, null, [typeof(object), typeof(object?[])]);
        var il = method.GetILGenerator();
        LoadTarget(il, target.DeclaringType!);
        LoadArguments(il, OpCodes.Ldarg_1, target.GetParameters());
        EmitCall(il, target);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?[]>>();
    }

    /// <summary>
    /// With no target to pass, the argument array is argument 0 here, not argument 1 as in
    /// MethodInvoker.
    /// </summary>
    public static Func<object?[], object> Constructor(ConstructorInfo constructor)
    {
        var method = NewMethod(constructor.DeclaringType!.Name, typeof(object), [typeof(object?[])]);
        var il = method.GetILGenerator();
        LoadArguments(il, OpCodes.Ldarg_0, constructor.GetParameters());
        il.Emit(OpCodes.Newobj, constructor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object?[], object>>();
    }

    private static DynamicMethod NewMethod(string name, Type? returnType, Type[] parameters) =>
        new("inject_" + name, returnType, parameters, typeof(AccessorEmitter).Module, skipVisibility: true);

    private static void LoadTarget(ILGenerator il, Type declaringType)
    {
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, declaringType);
    }

    /// <summary>
    /// Leaves the converted elements on the stack in parameter order, as the call expects: for
    /// (string, int), element 0 cast to string, then element 1 unboxed to int. An array shorter
    /// than the parameter list throws IndexOutOfRangeException when the delegate runs.
    /// </summary>
    private static void LoadArguments(ILGenerator il, OpCode loadArray, ParameterInfo[] parameters)
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            il.Emit(loadArray);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(OpCodes.Unbox_Any, parameters[i].ParameterType);
        }
    }

    private static void EmitCall(ILGenerator il, MethodInfo method)
    {
        // Callvirt reaches the override of the target's actual class, even when the method was
        // found on a base class.
        il.Emit(method.IsVirtual ? OpCodes.Callvirt : OpCodes.Call, method);
        // The delegates return void, so a leftover result would make the stack invalid at Ret.
        if (method.ReturnType != typeof(void))
            il.Emit(OpCodes.Pop);
    }
}
