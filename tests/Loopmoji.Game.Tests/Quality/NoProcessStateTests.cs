using System.Reflection;
using System.Runtime.CompilerServices;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Quality;

/// <summary>The game's state is its worlds': no static field of the game assembly can change.</summary>
public class NoProcessStateTests
{
    // Immutable once made: init-only members only.
    private static readonly HashSet<Type> immutableTypes = [typeof(string), typeof(SceneDefinition), typeof(AnimationClip), typeof(PickUp)];

    /// <summary>
    /// Allowed: constants; compiler-made fields (lambda caches); static readonly fields of a
    /// value type, a delegate or an immutable type; private static readonly tables (arrays,
    /// dictionaries) that only their own class reads. Everything else is state.
    /// </summary>
    private static bool Allowed(FieldInfo field)
    {
        if (field.IsLiteral || field.Name.StartsWith('<') || field.DeclaringType!.IsDefined(typeof(CompilerGeneratedAttribute)))
            return true;
        if (!field.IsInitOnly)
            return false;
        var type = field.FieldType;
        if (type.IsValueType || typeof(Delegate).IsAssignableFrom(type) || immutableTypes.Contains(type))
            return true;
        var table = type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>));
        return table && field.IsPrivate;
    }

    [Fact]
    public void The_game_assembly_has_no_mutable_static_field()
    {
        var state = typeof(GameScript).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !Allowed(f))
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}: {f.FieldType.Name}")
            .Order(StringComparer.Ordinal);
        Assert.Empty(state);
    }
}
