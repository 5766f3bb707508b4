/*
 * Keeps one list per component kind, so a pass over cameras or canvases need not search the
 * objects. OnComponentAdded fills the lists through Track as soon as a component joins the world.
 * Compact empties them through Unregister at the end of a frame or in a scene load, after
 * DestroyTree has marked the objects destroyed. Inactive objects stay listed, so code that walks a
 * list has to test for activity itself.
 */
namespace Loopmoji.Platform;

/// <summary>The per-kind component lists that drawing, animation, audio and the UI walk.</summary>
public sealed partial class World
{
    private readonly List<SpriteRenderer> spriteRenderers = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Animator> animators = [];
    private readonly List<AudioSource> audioSources = [];
    private readonly List<WorldText> worldTexts = [];
    private readonly List<FocusScope> focusScopes = [];
    private readonly List<UiButton> buttons = [];

    public IReadOnlyList<SpriteRenderer> SpriteRenderers => spriteRenderers;

    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<AudioSource> AudioSources => audioSources;

    public IReadOnlyList<WorldText> WorldTexts => worldTexts;

    internal IReadOnlyList<FocusScope> FocusScopes => focusScopes;

    /// <summary>Every button of the world, shown or not, in the order they were made.</summary>
    public IReadOnlyList<UiButton> Buttons => buttons;

    /// <summary>The camera of the object tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            // A tagged camera counts only while active, but the fallback is not tested: with an
            // untagged camera first and an inactive tagged one second, the first is returned, even
            // if it is inactive too. Null only when the world has no camera.
            foreach (var camera in cameras)
            {
                if (camera.GameObject.Tag == Camera.MainTag && camera.GameObject.ActiveInHierarchy)
                    return camera;
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Puts a component in, or takes a destroyed one out of, the per-kind list that holds its kind.</summary>
    private void Track(Component component, bool add)
    {
        // Adding and removal share this switch, so a new kind needs one case here. A kind without
        // a case, such as BoxCollider2D, passes through unlisted.
        switch (component)
        {
            case SpriteRenderer renderer:
                Change(spriteRenderers, renderer, add);
                break;
            case Canvas canvas:
                Change(canvases, canvas, add);
                break;
            case Camera camera:
                Change(cameras, camera, add);
                break;
            case Animator animator:
                Change(animators, animator, add);
                break;
            case AudioSource source:
                if (!add)
                    source.Stop();
                Change(audioSources, source, add);
                break;
            case WorldText text:
                Change(worldTexts, text, add);
                break;
            case FocusScope scope:
                Change(focusScopes, scope, add);
                break;
            case UiButton button:
                Change(buttons, button, add);
                break;
        }
    }

    private static void Change<T>(List<T> list, T component, bool add)
        where T : Component
    {
        if (add)
            list.Add(component);
        else
            DestroyedRemoval.RemoveOne(list, component);
    }

    /// <summary>Takes a destroyed component out of the lists that hold it.</summary>
    private void Unregister(Component component)
    {
        // Mirrors OnComponentAdded: behaviours are caught first and never reach Track.
        switch (component)
        {
            case Behaviour behaviour:
                DestroyedRemoval.RemoveOne(behaviours, behaviour);
                // RunStarts and AddStarted take a behaviour off pendingStart when it counts as
                // started, so only an unstarted one can still be there.
                if (!behaviour.started)
                    DestroyedRemoval.RemoveOne(pendingStart, behaviour);
                break;
            case BoxCollider2D collider:
                Physics.Remove(collider);
                break;
            default:
                Track(component, add: false);
                break;
        }
    }

    private void AdvanceAnimators(float deltaTime)
    {
        // Advance must not add an animator to this world, by cloning for example: changing the
        // list during the foreach throws. Destroy only queues, so it is allowed.
        foreach (var animator in animators)
        {
            if (!animator.GameObject.IsDestroyed && animator.GameObject.ActiveInHierarchy)
                animator.Advance(deltaTime);
        }
    }
}
