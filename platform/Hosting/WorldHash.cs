using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Loopmoji.Platform;

/// <summary>
/// A fingerprint of a world's state (every live object's name, tag, activity and pose, the
/// clock and the generator's seed) in creation order, so two runs can be compared frame by frame.
/// </summary>
public static class WorldHash
{
    public static ulong Compute(World world, ReadOnlySpan<byte> extra = default)
    {
        var hash = new XxHash64();
        Span<byte> scratch = stackalloc byte[64];
        foreach (var obj in world.Objects)
        {
            hash.Append(MemoryMarshal.AsBytes(obj.Name.AsSpan()));
            hash.Append(MemoryMarshal.AsBytes(obj.Tag.AsSpan()));
            var t = obj.Transform;
            var pose = new Pose(t.Position, t.Rotation, t.LocalScale, obj.ActiveSelf ? 1 : 0);
            hash.Append(MemoryMarshal.AsBytes(new ReadOnlySpan<Pose>(in pose)));
        }
        var time = world.Clock.TimeExact;
        hash.Append(MemoryMarshal.AsBytes(new ReadOnlySpan<double>(in time)));
        hash.Append(extra);
        return hash.GetCurrentHashAsUInt64();
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale, int Active);
}
