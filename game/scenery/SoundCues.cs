using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Sounds of the player's contacts: a chime for every pick-up (<see cref="PickUps"/>), a knock when a zombie
/// hits the shield and it holds, a shatter when the hit takes its last charge. Only plays
/// sounds; the contacts themselves are the player's.
/// </summary>
public class SoundCues : Behaviour
{
    public AudioSource? pickup;
    public AudioSource? hit;

    /// <summary>Puts the cues on the player, with their sources on two children of it.</summary>
    public static SoundCues AttachTo(GameObject player)
    {
        var cues = player.AddComponent<SoundCues>();
        cues.pickup = Source(player, "PickupSound", SoundNames.Pickup);
        cues.hit = Source(player, "HitSound", SoundNames.Hit);
        return cues;
    }

    public override void OnContact(GameObject other)
    {
        if (PickUps.WithTag(other.Tag) is not null)
        {
            pickup?.Play();
            return;
        }
        if (other.Tag != Tags.Zombie)
            return;
        // A hit with two or more lives is absorbed by the shield; at two it is the shield's last.
        switch (LifeBeforeContact())
        {
            case > 2:
                hit?.Play();
                break;
            case 2:
                SoundBoard.Cue(this, SoundNames.ShieldBreak);
                break;
        }
    }

    /// <summary>
    /// The player's lives as they were before this contact: when the player's own contact
    /// step comes first on the object, it has already taken the hit off.
    /// </summary>
    private int LifeBeforeContact() => PlayerContactRunsFirst() ? PlayerScript.Life + 1 : PlayerScript.Life;

    private bool PlayerContactRunsFirst()
    {
        var player = GetComponent<PlayerScript>();
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], this))
                return false;
            if (ReferenceEquals(components[i], player))
                return true;
        }
        return false;
    }

    private static AudioSource Source(GameObject player, string name, string sound)
    {
        var source = Templates.CreateChild(player, name).AddComponent<AudioSource>();
        source.Clip = Resources.LoadSound(sound);
        return source;
    }
}
