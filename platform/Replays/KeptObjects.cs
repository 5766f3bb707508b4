using System.Numerics;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// The objects alive when a scene is about to be built (those kept across loads, with their
/// children) in a run's snapshot: name, tag, pose, activity, and the components they may
/// carry. Only sound sources are kept by this game; anything else is refused, loudly.
/// </summary>
internal static class KeptObjects
{
    public static void Write(BinaryWriter w, World world)
    {
        var objects = world.Objects;
        w.Write(objects.Count);
        foreach (var obj in objects)
        {
            w.Write(obj.Name);
            w.Write(obj.Tag);
            w.Write(obj.Id);
            w.Write(obj.ActiveSelf);
            w.Write(obj.KeepOnLoad);
            w.Write(obj.Transform.Parent is { } parent ? IndexOf(objects, parent.GameObject) : -1);
            var t = obj.Transform;
            WriteVector(w, t.LocalPosition);
            w.Write(t.LocalRotation.X);
            w.Write(t.LocalRotation.Y);
            w.Write(t.LocalRotation.Z);
            w.Write(t.LocalRotation.W);
            WriteVector(w, t.LocalScale);
            var sound = Sound(obj);
            w.Write(sound is not null);
            if (sound is not null)
            {
                w.Write(sound.Clip?.Name ?? "");
                w.Write(sound.Loop);
                w.Write(sound.Volume);
                w.Write(sound.IsPlaying);
                w.Write(sound.IsPaused);
            }
        }
    }

    public static void Read(BinaryReader r, World world)
    {
        var count = r.ReadInt32();
        if (world.Objects.Count != 0)
            throw new InvalidOperationException("A snapshot is restored into a world with no objects yet.");
        for (var i = 0; i < count; i++)
        {
            var name = r.ReadString();
            var tag = r.ReadString();
            var id = r.ReadInt64();
            var active = r.ReadBoolean();
            var keep = r.ReadBoolean();
            var parent = r.ReadInt32();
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
            if (r.ReadBoolean())
            {
                var sound = obj.AddComponent<AudioSource>();
                var clip = r.ReadString();
                sound.Clip = clip.Length == 0 ? null : Resources.LoadSound(clip);
                sound.Loop = r.ReadBoolean();
                sound.Volume = r.ReadSingle();
                var playing = r.ReadBoolean();
                sound.Restore(playing, r.ReadBoolean());
            }
        }
    }

    private static AudioSource? Sound(GameObject obj)
    {
        AudioSource? sound = null;
        foreach (var component in obj.Components)
        {
            switch (component)
            {
                case Transform:
                    break;
                case AudioSource source when sound is null:
                    sound = source;
                    break;
                default:
                    throw new NotSupportedException($"\"{obj.Name}\" is kept across scene loads with a {component.GetType().Name}, which a run's snapshot cannot hold");
            }
        }
        return sound;
    }

    private static int IndexOf(IReadOnlyList<GameObject> objects, GameObject obj)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] == obj)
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
