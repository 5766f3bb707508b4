using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// Contacts on a fixed 0.02 s step of game time. Each step moves bodies by their velocity,
/// tests every pair of enabled colliders with a body on at least one side, and reports the
/// pairs that began touching since the last step. Moving bodies are tested along their
/// whole path, so a fast projectile cannot pass through a thin box.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedStep = 0.02f;

    private readonly List<BoxCollider2D> colliders = [];
    private readonly List<OrientedBox> boxes = [];

    // Whether each collider takes part in this step, asked once per collider rather than once per pair.
    private readonly List<bool> live = [];
    private readonly List<(BoxCollider2D A, BoxCollider2D B)> began = [];
    private HashSet<long> touching = [];
    private HashSet<long> touchingNext = [];
    private double accumulator;
    private long nextId;

    public int ColliderCount => colliders.Count;

    public long StepsRun { get; private set; }

    internal void OnComponentAdded(Component component)
    {
        switch (component)
        {
            case BoxCollider2D collider:
                collider.id = ++nextId;
                collider.body = collider.GameObject.GetComponent<Body2D>();
                colliders.Add(collider);
                break;
            case Body2D body:
                foreach (var c in body.GameObject.components)
                {
                    if (c is BoxCollider2D collider)
                        collider.body = body;
                }
                break;
        }
    }

    internal void Remove(BoxCollider2D collider) => DestroyedRemoval.RemoveOne(colliders, collider);

    internal void ResetContacts()
    {
        touching.Clear();
        accumulator = 0;
    }

    /// <summary>Runs the steps that <paramref name="gameSeconds"/> of game time owe (none while time stands still).</summary>
    internal void Advance(float gameSeconds)
    {
        accumulator += gameSeconds;
        while (accumulator >= FixedStep - 1e-9)
        {
            accumulator -= FixedStep;
            Step();
        }
    }

    /// <summary>One fixed step: integrate, find new contacts, call the contact steps of both sides.</summary>
    public void Step()
    {
        StepsRun++;
        Integrate();
        FindBegun();
        foreach (var (a, b) in began)
        {
            Notify(a.GameObject, b.GameObject);
            Notify(b.GameObject, a.GameObject);
        }
        began.Clear();
    }

    private void Integrate()
    {
        foreach (var collider in colliders)
        {
            var body = collider.body;
            var t = collider.Transform;
            var center = t.Position;
            collider.previousCenter = new Vector2(center.X, center.Y);
            collider.hasPrevious = true;
            if (body is not null && body.Velocity != Vector2.Zero && collider.GameObject.ActiveInHierarchy && !collider.GameObject.IsDestroyed)
            {
                t.Position = center + new Vector3(body.Velocity * FixedStep, 0);
            }
        }
    }

    private void FindBegun()
    {
        boxes.Clear();
        live.Clear();
        foreach (var collider in colliders)
        {
            live.Add(IsLive(collider));
            var box = collider.WorldBox();
            if (collider.body is { } body && body.Velocity != Vector2.Zero && collider.hasPrevious)
            {
                var offset = box.Center - new Vector2(collider.Transform.Position.X, collider.Transform.Position.Y);
                box = box.SweptFrom(collider.previousCenter + offset);
            }
            boxes.Add(box);
        }
        touchingNext.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (!live[i])
                continue;
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (!live[j] || (a.body is null && b.body is null) || ReferenceEquals(a.GameObject, b.GameObject))
                    continue;
                if (!OrientedBox.Overlap(boxes[i], boxes[j]))
                    continue;
                var key = PairKey(a.id, b.id);
                touchingNext.Add(key);
                if (!touching.Contains(key))
                    began.Add((a, b));
            }
        }
        (touching, touchingNext) = (touchingNext, touching);
    }

    private static bool IsLive(BoxCollider2D c) => c.Enabled && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private static long PairKey(long a, long b) => (Math.Min(a, b) << 32) | Math.Max(a, b);

    private static void Notify(GameObject self, GameObject other)
    {
        if (self.IsDestroyed)
            return;
        foreach (var component in self.components)
        {
            if (component is Behaviour { awoken: true } behaviour)
                behaviour.OnContact(other);
        }
    }
}
