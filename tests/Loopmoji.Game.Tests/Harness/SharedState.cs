using System.Reflection;

namespace Loopmoji.Game.Tests.Harness;

/// <summary>Puts every static variable of the game back to zero, as at process start.</summary>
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
                // Delegates are hooks (test seams, cached lambdas), not game state.
                if (field.IsLiteral || field.IsInitOnly || field.Name.StartsWith('<') || typeof(Delegate).IsAssignableFrom(field.FieldType))
                    continue;
                field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            }
        }
        RunTally.Reset();
    }
}
