namespace Loopmoji.Platform;

/// <summary>The per-kind component lists that drawing, animation and audio walk every frame.</summary>
public sealed partial class World
{
    private readonly List<SpriteRenderer> spriteRenderers = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Animator> animators = [];
    private readonly List<AudioSource> audioSources = [];
    private readonly List<WorldText> worldTexts = [];
    private readonly List<FocusScope> focusScopes = [];

    public IReadOnlyList<SpriteRenderer> SpriteRenderers => spriteRenderers;

    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<AudioSource> AudioSources => audioSources;

    public IReadOnlyList<WorldText> WorldTexts => worldTexts;

    internal IReadOnlyList<FocusScope> FocusScopes => focusScopes;

    /// <summary>The camera of the object tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.GameObject.Tag == Camera.MainTag && camera.GameObject.ActiveInHierarchy)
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
        }
    }

    /// <summary>The lists besides <see cref="Objects"/> that hold a component, so a removal compacts only those.</summary>
    [Flags]
    private enum Lists
    {
        None = 0,
        Behaviours = 1 << 0,
        PendingStart = 1 << 1,
        Colliders = 1 << 2,
        SpriteRenderers = 1 << 3,
        Canvases = 1 << 4,
        Cameras = 1 << 5,
        Animators = 1 << 6,
        AudioSources = 1 << 7,
        WorldTexts = 1 << 8,
        FocusScopes = 1 << 9,
    }

    private static Lists ListsHolding(Component component) => component switch
    {
        Behaviour { started: false } => Lists.Behaviours | Lists.PendingStart,
        Behaviour => Lists.Behaviours,
        BoxCollider2D => Lists.Colliders,
        SpriteRenderer => Lists.SpriteRenderers,
        Canvas => Lists.Canvases,
        Camera => Lists.Cameras,
        Animator => Lists.Animators,
        AudioSource => Lists.AudioSources,
        WorldText => Lists.WorldTexts,
        FocusScope => Lists.FocusScopes,
        _ => Lists.None,
    };

    private void RemoveDestroyedRenderables(Lists emptied)
    {
        RemoveDestroyed(spriteRenderers, emptied, Lists.SpriteRenderers);
        RemoveDestroyed(canvases, emptied, Lists.Canvases);
        RemoveDestroyed(cameras, emptied, Lists.Cameras);
        RemoveDestroyed(animators, emptied, Lists.Animators);
        RemoveDestroyed(worldTexts, emptied, Lists.WorldTexts);
        RemoveDestroyed(focusScopes, emptied, Lists.FocusScopes);
        if (!emptied.HasFlag(Lists.AudioSources))
            return;
        for (var i = audioSources.Count - 1; i >= 0; i--)
        {
            if (audioSources[i].GameObject.IsDestroyed)
            {
                audioSources[i].Stop();
                audioSources.RemoveAt(i);
            }
        }
    }

    private static void RemoveDestroyed<T>(List<T> list, Lists emptied, Lists kind)
        where T : Component
    {
        if (emptied.HasFlag(kind))
            DestroyedRemoval.RemoveFrom(list);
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
