namespace Loopmoji.Platform;

public sealed partial class World
{
    private readonly Dictionary<GameObject, ClonePool> pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> released = [];

    /// <summary>
    /// Clones a template or a live object. Without a parent the copy takes the template's
    /// own pose (a live original's world pose); under a parent it keeps the template's local
    /// pose relative to that parent. Creation steps run before this returns.
    /// </summary>
    public GameObject Clone(GameObject source, Transform? parent = null) => CloneFrom(source, parent, null);

    /// <summary>The world's pool of copies of <paramref name="template"/> (made at the first call).</summary>
    public ClonePool PoolOf(GameObject template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new ClonePool(this, template);
            pools[template] = pool;
        }
        return pool;
    }

    internal GameObject CloneFrom(GameObject source, Transform? parent, ClonePool? pool)
    {
        var copy = pool?.TakeFree() ?? ObjectCloner.Copy(source);
        copy.Name = pool?.CloneName() ?? source.Name + " (Clone)";
        copy.pool = pool;
        copy.ActiveSelf = true;
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorldPose: false);
        else if (!source.IsTemplate)
        {
            copy.Transform.LocalPosition = source.Transform.Position;
            copy.Transform.LocalRotation = source.Transform.Rotation;
            copy.Transform.LocalScale = source.Transform.LossyScale;
        }
        copy.GetComponent<Canvas>()?.Fit(ScreenSize, InterfaceScale);
        Adopt(copy);
        return copy;
    }

    /// <summary>Pooled copies destroyed this frame go back to their pools once no list holds them.</summary>
    private void ReturnReleased()
    {
        foreach (var copy in released)
            copy.pool!.Return(copy);
        released.Clear();
    }
}
