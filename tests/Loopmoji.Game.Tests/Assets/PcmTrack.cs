using System.Buffers.Binary;
using NVorbis;

namespace Loopmoji.Game.Tests.Assets;

/// <summary>A sound file read back as interleaved samples in [-1, 1], with what the checks measure on it.</summary>
public sealed class PcmTrack(float[] samples, int channels, int rate)
{
    public float[] Samples { get; } = samples;

    public int Channels { get; } = channels;

    public int Rate { get; } = rate;

    public int Frames => Samples.Length / Channels;

    public double Seconds => (double)Frames / Rate;

    public static PcmTrack Read(string path) =>
        Path.GetExtension(path) == ".ogg" ? ReadVorbis(path) : ReadWav(path);

    /// <summary>RMS in dBFS over frames [from, to), all channels together.</summary>
    public double RmsDb(int from, int to)
    {
        double sum = 0;
        for (var i = from * Channels; i < to * Channels; i++)
            sum += Samples[i] * (double)Samples[i];
        return 10 * Math.Log10(sum / ((to - from) * Channels));
    }

    public double RmsDb() => RmsDb(0, Frames);

    public double PeakDb() => 20 * Math.Log10(Samples.Max(Math.Abs));

    /// <summary>The largest change from one frame to the next in any channel, the last frame wrapping onto the first.</summary>
    public double Step(int frame)
    {
        var next = (frame + 1) % Frames;
        double step = 0;
        for (var c = 0; c < Channels; c++)
            step = Math.Max(step, Math.Abs(Samples[(next * Channels) + c] - Samples[(frame * Channels) + c]));
        return step;
    }

    /// <summary>The step below which <paramref name="share"/> of the track's ordinary (in-file) steps lie.</summary>
    public double StepPercentile(double share)
    {
        var steps = new double[Frames - 1];
        for (var i = 0; i < steps.Length; i++)
            steps[i] = Step(i);
        Array.Sort(steps);
        return steps[(int)(share * (steps.Length - 1))];
    }

    private static PcmTrack ReadVorbis(string path)
    {
        using var reader = new VorbisReader(path);
        var samples = new float[reader.TotalSamples * reader.Channels];
        var read = 0;
        while (read < samples.Length && reader.ReadSamples(samples, read, samples.Length - read) is var n and > 0)
            read += n;
        Assert.Equal(samples.Length, read);
        return new PcmTrack(samples, reader.Channels, reader.SampleRate);
    }

    /// <summary>16-bit PCM WAV, as the synthesis writes it.</summary>
    private static PcmTrack ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        var data = bytes.AsSpan(44);
        var samples = new float[data.Length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32767f;
        return new PcmTrack(samples, channels, rate);
    }
}
