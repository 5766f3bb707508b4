namespace Loopmoji.Platform;

/// <summary>
/// The sound of a watched run. The player's world falls silent while it waits: its voices are
/// paused on the device and its sources keep their own state. The watched world sounds
/// through the same device, falls silent while the watch is paused, and is stopped when the
/// watcher goes back; then the player's world sounds again, its music from the start, since
/// the watched run may have played the same stream. A seek back puts another world on show:
/// the one left is stopped, the new one sounds from where it stands.
/// </summary>
internal sealed class WatchSound(World player, WatchedReplay watched)
{
    private readonly IAudioDevice device = player.Audio;
    private bool paused;
    private World? bound;

    public void Begin()
    {
        foreach (var source in player.AudioSources)
        {
            if (source.IsPlaying)
                device.Pause(source);
        }
        Bind(watched.World);
    }

    /// <summary>The watched world was built silent, so that building it could not touch the player's voices.</summary>
    private void Bind(World world)
    {
        bound = world;
        world.Audio = device;
        foreach (var source in world.AudioSources)
        {
            if (!source.IsPlaying)
                continue;
            device.Play(source);
            if (paused)
                device.Pause(source);
        }
    }

    private void Unbind()
    {
        if (bound is null)
            return;
        foreach (var source in bound.AudioSources)
            device.Stop(source);
        bound.Audio = SilentAudioDevice.Instance;
        bound = null;
    }

    /// <summary>After the drawn frame's steps, in the watched world.</summary>
    public void Frame(float seconds)
    {
        if (watched.World != bound)
        {
            Unbind();
            Bind(watched.World);
        }
        if (watched.Paused != paused)
        {
            paused = watched.Paused;
            foreach (var source in watched.World.AudioSources)
            {
                if (!source.IsPlaying)
                    continue;
                if (paused)
                    device.Pause(source);
                else
                    device.Resume(source);
            }
        }
        // A paused voice must not be taken for one that ended.
        if (!paused)
            device.Service(watched.World.AudioSources, seconds);
    }

    public void End()
    {
        Unbind();
        foreach (var source in player.AudioSources)
        {
            if (!source.IsPlaying)
                continue;
            if (source.Clip is { IsMusic: true })
                device.Play(source);
            else
                device.Resume(source);
        }
    }
}
