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
        }
    }

    private void RemoveDestroyedRenderables()
    {
        spriteRenderers.RemoveAll(static c => c.GameObject.IsDestroyed);
        canvases.RemoveAll(static c => c.GameObject.IsDestroyed);
        cameras.RemoveAll(static c => c.GameObject.IsDestroyed);
        animators.RemoveAll(static c => c.GameObject.IsDestroyed);
        worldTexts.RemoveAll(static c => c.GameObject.IsDestroyed);
        focusScopes.RemoveAll(static c => c.GameObject.IsDestroyed);
        for (var i = audioSources.Count - 1; i >= 0; i--)
        {
            if (audioSources[i].GameObject.IsDestroyed)
            {
                audioSources[i].Stop();
                audioSources.RemoveAt(i);
            }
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
