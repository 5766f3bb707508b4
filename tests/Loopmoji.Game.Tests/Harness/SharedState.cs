/*
 * Walks the game assembly by reflection, clears its writable static fields to null or their type's
 * default, then resets RunTally.
 */
using System.Reflection;

namespace Loopmoji.Game.Tests.Harness;

/// <summary>Puts every static of the game back to zero, as at process start.</summary>
public static class SharedState
{
    public static void ResetAll()
    {
        foreach (var type in typeof(GameScript).Assembly.GetTypes())
        {
            if (type.Name.StartsWith('<') || type.IsGenericTypeDefinition)
                continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Constants cannot be set, and readonly fields are left alone, so a readonly
                // collection keeps its contents.
                if (field.IsLiteral || field.IsInitOnly || field.Name.StartsWith('<'))
                    continue;
                field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            }
        }
        RunTally.Reset();
    }
}
