using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// Local pose (position, rotation, scale) relative to the parent. World units: x right,
/// y up, z into the screen; positive rotation about z turns counter-clockwise on screen.
/// The world matrix, rotation and scale are kept until this transform or one above it
/// changes, and computed by the same arithmetic as from scratch, so cached values are
/// bit for bit the fresh ones.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // A stale transform's children are stale too, so marking stops at the first stale one.
    private bool stale = true;
    private Matrix4x4 localToWorld;
    private Quaternion rotation;
    private Vector3 lossyScale;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkStale();
        }
    }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
                return localRotation;
            Refresh();
            return rotation;
        }
        set => LocalRotation = Parent is null
            ? value
            : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation)));
    }

    /// <summary>World scale, ignoring the shear that rotated parents can add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
                return localScale;
            Refresh();
            return lossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    /// <summary>Moves along the world axes.</summary>
    public void TranslateWorld(Vector3 delta) => Position += delta;

    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        MarkStale();
        GameObject.MarkActivityStale();
        if (!keepWorldPose)
            return;
        Position = position;
        Rotation = rotation;
        LocalScale = parent is null ? scale : Divide(scale, parent.LossyScale);
    }

    /// <summary>Index among the parent's children (draw order of UI).</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        MarkStale();
        GameObject.MarkActivityStale();
    }

    private void MarkStale()
    {
        if (stale)
            return;
        stale = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkStale();
    }

    private void Refresh()
    {
        if (!stale)
            return;
        if (Parent is null)
        {
            localToWorld = LocalMatrix;
            rotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = LocalMatrix * Parent.LocalToWorld;
            rotation = Quaternion.Concatenate(localRotation, Parent.Rotation);
            lossyScale = localScale * Parent.LossyScale;
        }
        stale = false;
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);
}
