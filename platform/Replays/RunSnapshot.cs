using System.Numerics;
using System.Text;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// What a run inherits from the runs before it, taken as a scene is about to be built: the
/// clock, the generator, the numbering of objects, the window size, the stored settings (the
/// name, the switches and volumes the screens show and play goes by), the objects kept across
/// loads and the game's state objects. A fresh world given the snapshot and then the same
/// scene plays the run exactly as the world it came from.
/// </summary>
public static class RunSnapshot
{
    private const byte Version = 2;
    private const int MaxSettings = 4096;
    private const int MaxSettingKey = 256;

    /// <exception cref="NotSupportedException">A kept object or a state field is of a kind the snapshot cannot hold.</exception>
    /// <param name="keptBehaviours">The behaviour types that may sit on objects kept across loads.</param>
    public static byte[] Capture(World world, IReadOnlyList<Type> stateTypes, IReadOnlyList<Type> keptBehaviours)
    {
        using var buffer = new MemoryStream(1024);
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Version);
            var clock = world.Clock;
            w.Write(clock.TimeExact);
            w.Write(clock.FrameCount);
            w.Write(clock.TimeScale);
            w.Write(clock.TargetFrameRate);
            w.Write(clock.DeltaTime);
            var (seed, s0, s1, s2, s3) = world.Random.State;
            w.Write(seed);
            w.Write(s0);
            w.Write(s1);
            w.Write(s2);
            w.Write(s3);
            var (objects, behaviours) = world.Numbering;
            w.Write(objects);
            w.Write(behaviours);
            w.Write(world.ScreenSize.X);
            w.Write(world.ScreenSize.Y);
            WriteSettings(w, world.Services.Settings);
            var fields = new StateFields(world);
            KeptObjects.Write(w, world, fields, keptBehaviours);
            w.Write(stateTypes.Count);
            foreach (var type in stateTypes)
            {
                w.Write(type.FullName!);
                fields.Write(w, world.State(type));
            }
        }
        return buffer.ToArray();
    }

    private static void WriteSettings(BinaryWriter w, StoredSettings settings)
    {
        w.Write(settings.values.Count);
        foreach (var (key, value) in settings.values)
        {
            w.Write(key);
            w.Write(value);
        }
        w.Write(settings.texts.Count);
        foreach (var (key, value) in settings.texts)
        {
            w.Write(key);
            w.Write(value);
        }
    }

    /// <summary>Into the replayed world's own settings, which are kept in no file: the player's are never touched.</summary>
    private static void ReadSettings(BinaryReader r, StoredSettings settings)
    {
        settings.Clear();
        var count = SettingCount(r);
        for (var i = 0; i < count; i++)
            settings.SetInt(SettingKey(r), r.ReadInt32());
        count = SettingCount(r);
        for (var i = 0; i < count; i++)
        {
            var key = SettingKey(r);
            var text = r.ReadString();
            settings.SetText(key, text.Length <= StoredSettings.MaxTextLength ? text : throw new InvalidDataException("a setting's text is too long"));
        }
    }

    private static int SettingCount(BinaryReader r)
    {
        var count = r.ReadInt32();
        return count is >= 0 and <= MaxSettings ? count : throw new InvalidDataException($"{count} settings");
    }

    private static string SettingKey(BinaryReader r) =>
        r.ReadString() is { Length: > 0 and <= MaxSettingKey } key ? key : throw new InvalidDataException("a setting's name is empty or too long");

    /// <summary>
    /// Puts a fresh world (its scenes added, none built) where the snapshot was taken. Object
    /// templates are registered by the scene, so fields naming one are filled by the returned
    /// action, to be called once the scene is built.
    /// </summary>
    /// <exception cref="InvalidDataException">The snapshot is damaged or holds other state than <paramref name="stateTypes"/>.</exception>
    public static Action Restore(World world, byte[] snapshot, IReadOnlyList<Type> stateTypes, IReadOnlyList<Type> keptBehaviours)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(snapshot, writable: false), Encoding.UTF8);
            if (r.ReadByte() != Version)
                throw new InvalidDataException("snapshot of another format");
            world.Clock.Restore(r.ReadDouble(), r.ReadInt64(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle());
            world.Random.State = (r.ReadUInt64(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
            var numbering = (r.ReadInt64(), r.ReadInt64());
            world.ScreenSize = new Vector2(r.ReadSingle(), r.ReadSingle());
            ReadSettings(r, world.Services.Settings);
            var fields = new StateFields(world);
            KeptObjects.Read(r, world, fields, keptBehaviours);
            world.Numbering = numbering;
            var count = r.ReadInt32();
            if (count != stateTypes.Count)
                throw new InvalidDataException($"{count} state objects where this game has {stateTypes.Count}");
            foreach (var type in stateTypes)
            {
                var name = r.ReadString();
                if (name != type.FullName)
                    throw new InvalidDataException($"state {name} where this game has {type.FullName}");
                fields.Read(r, world.State(type));
            }
            if (r.BaseStream.Position != r.BaseStream.Length)
                throw new InvalidDataException("bytes after the snapshot");
            return fields.ResolveTemplates;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the snapshot ends early");
        }
    }
}
