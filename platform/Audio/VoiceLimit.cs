namespace Loopmoji.Platform;

/// <summary>
/// Keeps the effects sounding at once to a few: at most <c>total</c> voices, and at most
/// <c>perClip</c> of one clip (a burst of points). A new voice over a limit takes the place
/// of the oldest one it competes with, which the caller then stops.
/// </summary>
public sealed class VoiceLimit<TVoice>(int total, int perClip)
    where TVoice : class
{
    public const int DefaultTotal = 8;
    public const int DefaultPerClip = 3;

    private readonly List<(TVoice Voice, string Clip)> playing = [];

    public VoiceLimit()
        : this(DefaultTotal, DefaultPerClip)
    {
    }

    public int Count => playing.Count;

    /// <summary>Registers a voice that starts now; returns the voice it displaces, if any.</summary>
    public TVoice? Admit(TVoice voice, string clip)
    {
        Release(voice);
        TVoice? displaced = null;
        var sameClip = 0;
        var oldestOfClip = -1;
        for (var i = 0; i < playing.Count; i++)
        {
            if (playing[i].Clip != clip)
                continue;
            sameClip++;
            if (oldestOfClip < 0)
                oldestOfClip = i;
        }
        if (sameClip >= perClip)
            displaced = RemoveAt(oldestOfClip);
        else if (playing.Count >= total)
            displaced = RemoveAt(0);
        playing.Add((voice, clip));
        return displaced;
    }

    /// <summary>The voice ended or was stopped.</summary>
    public void Release(TVoice voice)
    {
        for (var i = 0; i < playing.Count; i++)
        {
            if (ReferenceEquals(playing[i].Voice, voice))
            {
                playing.RemoveAt(i);
                return;
            }
        }
    }

    private TVoice RemoveAt(int index)
    {
        var voice = playing[index].Voice;
        playing.RemoveAt(index);
        return voice;
    }
}
