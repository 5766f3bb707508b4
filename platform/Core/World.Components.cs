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
            foreach (var camera in cameras)
            {
                if (camera.GameObject.Tag == "MainCamera" && camera.GameObject.ActiveInHierarchy)
                    return camera;
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    private void RegisterRenderable(Component component)
    {
        switch (component)
        {
            case SpriteRenderer renderer:
                spriteRenderers.Add(renderer);
                break;
            case Canvas canvas:
                canvases.Add(canvas);
                break;
            case Camera camera:
                cameras.Add(camera);
                break;
            case Animator animator:
                animators.Add(animator);
                break;
            case AudioSource source:
                audioSources.Add(source);
                break;
            case WorldText text:
                worldTexts.Add(text);
                break;
            case FocusScope scope:
                focusScopes.Add(scope);
                break;
            case UiButton button:
                buttons.Add(button);
                break;
        }
    }

    /// <summary>Takes a destroyed component out of the list that holds it.</summary>
    private void Unregister(Component component)
    {
        switch (component)
        {
            case Behaviour behaviour:
                DestroyedRemoval.RemoveOne(behaviours, behaviour);
                if (!behaviour.started)
                    DestroyedRemoval.RemoveOne(pendingStart, behaviour);
                break;
            case BoxCollider2D collider:
                Physics.Remove(collider);
                break;
            case SpriteRenderer renderer:
                DestroyedRemoval.RemoveOne(spriteRenderers, renderer);
                break;
            case Canvas canvas:
                DestroyedRemoval.RemoveOne(canvases, canvas);
                break;
            case Camera camera:
                DestroyedRemoval.RemoveOne(cameras, camera);
                break;
            case Animator animator:
                DestroyedRemoval.RemoveOne(animators, animator);
                break;
            case AudioSource source:
                source.Stop();
                DestroyedRemoval.RemoveOne(audioSources, source);
                break;
            case WorldText text:
                DestroyedRemoval.RemoveOne(worldTexts, text);
                break;
            case FocusScope scope:
                DestroyedRemoval.RemoveOne(focusScopes, scope);
                break;
            case UiButton button:
                DestroyedRemoval.RemoveOne(buttons, button);
                break;
        }
    }

    private void AdvanceAnimators(float deltaTime)
    {
        foreach (var animator in animators)
        {
            if (!animator.GameObject.IsDestroyed && animator.GameObject.ActiveInHierarchy)
                animator.Advance(deltaTime);
        }
    }
}
