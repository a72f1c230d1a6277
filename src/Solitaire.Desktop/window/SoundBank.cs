using Raylib_cs;
using Solitaire.Core;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Window;

/// <summary>
/// The game's short sounds, made here as tones and noise (no sound files), played through Raylib's
/// audio. It opens the audio device only when asked to play at all, and stays silent when there is none.
/// </summary>
internal sealed class SoundBank : IDisposable
{
    private const int SampleRate = 22050;

    private readonly Dictionary<GameSound, Sound> sounds = [];

    private SoundBank()
    {
    }

    public bool IsReady { get; private set; }

    /// <summary>Opens the audio device and makes the sounds; a bank without a device plays nothing.</summary>
    public static SoundBank Open()
    {
        var bank = new SoundBank();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            DiagnosticLog.Info("No audio device: the game's sounds are off.");
            return bank;
        }

        bank.IsReady = true;
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile(Samples(sound)));
            bank.sounds[sound] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }

        return bank;
    }

    /// <summary>An empty bank, for a program asked to stay quiet.</summary>
    public static SoundBank Silent() => new();

    public void Play(GameSound sound)
    {
        if (IsReady && sounds.TryGetValue(sound, out var made))
        {
            Raylib.PlaySound(made);
        }
    }

    public void Dispose()
    {
        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        sounds.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
            IsReady = false;
        }
    }

    /// <summary>The samples of a sound, from -1 to 1: a soft card slap, a flick, a turn, a low buzz, a rising chord.</summary>
    internal static float[] Samples(GameSound sound) => sound switch
    {
        GameSound.Deal => Concatenate([.. Enumerable.Range(0, 5).Select(i => Noise(0.035, 0.5, 2400, seed: i))], gap: 0.025),
        GameSound.Move => Noise(0.06, 0.6, 1800, seed: 11),
        GameSound.Flip => Noise(0.04, 0.45, 3600, seed: 23),
        GameSound.Refused => Tone(0.16, 0.35, [150, 155]),
        GameSound.Win => Concatenate([Tone(0.14, 0.3, [523.25]), Tone(0.14, 0.3, [659.25]), Tone(0.14, 0.3, [783.99]), Tone(0.4, 0.3, [1046.5, 783.99])], gap: 0),
        _ => [],
    };

    private static float[] Tone(double seconds, double volume, double[] frequencies)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var value = frequencies.Sum(frequency => Math.Sin(2 * Math.PI * frequency * t)) / frequencies.Length;
            samples[i] = (float)(value * volume * Envelope(i, samples.Length));
        }

        return samples;
    }

    // Noise through a one-pole low-pass filter: the lower the cut-off, the duller the card.
    private static float[] Noise(double seconds, double volume, double cutoff, int seed)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * SampleRate)];
        var smoothing = Math.Exp(-2 * Math.PI * cutoff / SampleRate);
        var filtered = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            filtered = ((1 - smoothing) * ((random.NextDouble() * 2) - 1)) + (smoothing * filtered);
            samples[i] = (float)(filtered * 3 * volume * Math.Exp(-6.0 * i / samples.Length));
        }

        return samples;
    }

    private static double Envelope(int index, int length)
    {
        var attack = Math.Min(1.0, index / (0.005 * SampleRate));
        var release = Math.Min(1.0, (length - index) / (0.03 * SampleRate));
        return Math.Min(attack, release);
    }

    private static float[] Concatenate(float[][] parts, double gap)
    {
        var silence = new float[(int)(gap * SampleRate)];
        return [.. parts.SelectMany(part => part.Concat(silence))];
    }

    /// <summary>A 16-bit mono PCM WAV file of the samples.</summary>
    internal static byte[] WaveFile(float[] samples)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var dataLength = samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataLength);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataLength);
        foreach (var sample in samples)
        {
            writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        }

        writer.Flush();
        return stream.ToArray();
    }
}
