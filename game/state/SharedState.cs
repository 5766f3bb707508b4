using System.Reflection;

namespace Loopmoji.Game;

/// <summary>
/// The shared game state lives in static fields of the behaviour classes, once per process.
/// A process that runs the game more than once (tests, a server that re-simulates runs)
/// puts it back to how a new process finds it: every variable zero.
/// </summary>
public static class SharedState
{
    public static void ResetToProcessStart()
    {
        foreach (var type in typeof(GameScript).Assembly.GetTypes())
        {
            if (type.Name.StartsWith('<') || type.IsGenericTypeDefinition)
                continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Delegates are hooks (test seams, cached lambdas), not game state; cached templates are simply rebuilt.
                if (field.IsLiteral || field.IsInitOnly || field.Name.StartsWith('<') || typeof(Delegate).IsAssignableFrom(field.FieldType))
                    continue;
                field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            }
        }
        RunTally.Reset();
    }
}
