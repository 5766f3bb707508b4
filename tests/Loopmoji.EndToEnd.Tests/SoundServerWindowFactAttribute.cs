/*
 * Decides, as the attribute is constructed, whether its test is skipped: Skip stays null, and the
 * test runs, only if both checks pass.
 */
using System.Runtime.CompilerServices;
using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>Needs a window and PulseAudio, to have a sound device to lose.</summary>
public sealed class SoundServerWindowFactAttribute : FactAttribute
{
    public SoundServerWindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = XvfbDisplay.SkipReason;
        // With both lacking, `??=` keeps the display's reason and drops this one.
        if (SoundServer.Program is null || !OperatingSystem.IsLinux())
            Skip ??= "PulseAudio is not installed (apt-get install -y --no-install-recommends pulseaudio): sound-loss scenario skipped";
    }
}
