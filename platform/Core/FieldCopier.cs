using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Loopmoji.Platform;

/// <summary>
/// Copies every instance field of one component onto another of the same type, as a
/// memberwise clone would fill a new one: how a pooled copy takes its template's values
/// again without a new object. One compiled copier per type.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> copiers = [];

    public static void Copy(Component from, Component to) => copiers.GetOrAdd(from.GetType(), Compile)(from, to);

    private static Action<object, object> Compile(Type type)
    {
        var method = new DynamicMethod($"CopyFields<{type.Name}>", null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stfld, field);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
