/*
 * Saves the world's objects into a run's snapshot and rebuilds them in an empty world. The data
 * comes in two passes: first each object with its pose and the kinds of its components, then the
 * fields of all the kept behaviours, in the order those were met. Objects are referred to by
 * position and behaviour types by their index in the caller's list, so Read needs the same list in
 * the same order as Write had. Both directions take a behaviour's fields from one reflection
 * helper, which keeps them in agreement.
 */
using System.Numerics;
using System.Reflection;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// The objects alive when a scene is about to be built (those kept across loads, with their
/// children) in a run's snapshot: name, tag, pose, activity, their sound sources and the
/// behaviours on them, field by field. Only behaviour types the game names may be kept: a
/// snapshot from outside never makes a type of its own choosing.
/// </summary>
internal static class KeptObjects
{
    /// <summary>
    /// Kind byte written ahead of each component's data; Read switches on it to know what follows.
    /// </summary>
    private const byte SoundSource = 1;
    private const byte KeptBehaviour = 2;

    public static void Write(BinaryWriter w, World world, StateFields fields, IReadOnlyList<Type> behaviourTypes)
    {
        var objects = world.Objects;
        w.Write(objects.Count);
        var behaviours = new List<Behaviour>();
        foreach (var obj in objects)
        {
            w.Write(obj.Name);
            w.Write(obj.Tag);
            w.Write(obj.Id);
            w.Write(obj.ActiveSelf);
            w.Write(obj.KeepOnLoad);
            // A parent is stored as its index, −1 for a root object. Read accepts only an index
            // lower than the child's own, so parents must come before their children in the
            // world's list.
            w.Write(obj.Transform.Parent is { } parent ? fields.IndexOf(parent.GameObject) : -1);
            var t = obj.Transform;
            WriteVector(w, t.LocalPosition);
            w.Write(t.LocalRotation.X);
            w.Write(t.LocalRotation.Y);
            w.Write(t.LocalRotation.Z);
            w.Write(t.LocalRotation.W);
            WriteVector(w, t.LocalScale);
            // The transform is left out of the count, because its pose is already written above
            // and the loop below writes nothing for it.
            w.Write(obj.Components.Count - 1);
            foreach (var component in obj.Components)
            {
                switch (component)
                {
                    case Transform:
                        break;
                    case AudioSource sound:
                        w.Write(SoundSource);
                        w.Write(sound.Clip?.Name ?? "");
                        w.Write(sound.Loop);
                        w.Write(sound.Volume);
                        w.Write(sound.IsPlaying);
                        w.Write(sound.IsPaused);
                        break;
                    // The match is on the exact type: a class derived from a listed one gets −1
                    // and falls to the refusal below, so an object that cannot be restored fails
                    // at saving.
                    case Behaviour behaviour when IndexOfType(behaviourTypes, behaviour.GetType()) is >= 0 and var type:
                        w.Write(KeptBehaviour);
                        w.Write(type);
                        behaviours.Add(behaviour);
                        break;
                    default:
                        throw new NotSupportedException($"\"{obj.Name}\" is kept across scene loads with a {component.GetType().Name}, which a run's snapshot cannot hold");
                }
            }
        }
        // Fields last: they may refer to any kept object or component.
        foreach (var behaviour in behaviours)
            fields.WriteFields(w, behaviour, Fields(behaviour.GetType()));
    }

    /// <summary>
    /// Rebuilds the objects in the order they were written. Damaged counts and indexes throw
    /// InvalidDataException, by which time part of the world may already exist.
    /// </summary>
    public static void Read(BinaryReader r, World world, StateFields fields, IReadOnlyList<Type> behaviourTypes)
    {
        var count = r.ReadInt32();
        // Parent indexes are looked up in the world's own list, so they only fit if the first
        // object restored lands at position 0.
        if (world.Objects.Count != 0)
            throw new InvalidOperationException("A snapshot is restored into a world with no objects yet.");
        var behaviours = new List<Behaviour>();
        for (var i = 0; i < count; i++)
        {
            var name = r.ReadString();
            var tag = r.ReadString();
            var id = r.ReadInt64();
            var active = r.ReadBoolean();
            var keep = r.ReadBoolean();
            var parent = r.ReadInt32();
            // Object 3 may name 0, 1 or 2, which already exist; 3 or more would be itself or an
            // object not yet made. Any negative number means no parent.
            if (parent >= i)
                throw new InvalidDataException($"object {i} has parent {parent}");
            var obj = world.CreateObject(name, parent < 0 ? null : world.Objects[parent].Transform);
            obj.Tag = tag;
            obj.Id = id;
            obj.ActiveSelf = active;
            obj.KeepOnLoad = keep;
            obj.Transform.LocalPosition = ReadVector(r);
            obj.Transform.LocalRotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            obj.Transform.LocalScale = ReadVector(r);
            var components = r.ReadInt32();
            if (components is < 0 or > 64)
                throw new InvalidDataException($"{components} components");
            for (var c = 0; c < components; c++)
            {
                switch (r.ReadByte())
                {
                    case SoundSource:
                        var sound = obj.AddComponent<AudioSource>();
                        var clip = r.ReadString();
                        sound.Clip = clip.Length == 0 ? null : world.Services.Resources.Sound(clip);
                        sound.Loop = r.ReadBoolean();
                        sound.Volume = r.ReadSingle();
                        var playing = r.ReadBoolean();
                        // The playing flag is read into a local first because the stream holds it
                        // before the paused flag, which is read as the argument.
                        sound.Restore(playing, r.ReadBoolean());
                        break;
                    case KeptBehaviour:
                        var type = r.ReadInt32();
                        // The cast turns a negative index into a huge number, so one comparison
                        // refuses both ends: −1 becomes 4294967295.
                        if ((uint)type >= (uint)behaviourTypes.Count)
                            throw new InvalidDataException($"kept behaviour {type}");
                        behaviours.Add(world.AddStarted(obj, behaviourTypes[type]));
                        break;
                    default:
                        throw new InvalidDataException("a kept component of an unknown kind");
                }
            }
        }
        // Fields are filled in only once all objects and components exist, since a field may refer
        // to one that comes later in the list.
        foreach (var behaviour in behaviours)
            fields.ReadFields(r, behaviour, Fields(behaviour.GetType()));
    }

    /// <summary>Every instance field a behaviour type declares, its own and its game bases', not the engine's.</summary>
    private static FieldInfo[] Fields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Each level is asked for its declared fields only, because reflection on a derived type
        // does not return the private fields of its bases. The walk stops before Behaviour.
        // Backing fields of auto-properties are included, so any state added to a kept behaviour
        // enters the snapshot too.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return [.. fields];
    }

    /// <summary>
    /// Position of the exact type in the list, or −1 when it is absent, which the caller's pattern
    /// treats as no match.
    /// </summary>
    private static int IndexOfType(IReadOnlyList<Type> types, Type type)
    {
        for (var i = 0; i < types.Count; i++)
        {
            if (types[i] == type)
                return i;
        }
        return -1;
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
