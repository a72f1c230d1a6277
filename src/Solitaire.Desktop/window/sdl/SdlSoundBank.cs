using SDL;
using Solitaire.Core;
using Solitaire.Ui.Platform;
using static SDL.SDL3;

namespace Solitaire.Desktop.Window.Sdl;

/// <summary>
/// The game's short sounds (the same tones and noise as <see cref="SoundBank"/> makes) played through
/// SDL's audio: one stream per sound bound to the device, so different sounds mix and a sound played
/// again starts over. It opens the audio device only when asked to play at all, and stays silent when
/// there is none.
/// </summary>
internal sealed unsafe class SdlSoundBank : IDisposable
{
    private const int SampleRate = 22050;

    private readonly Dictionary<GameSound, (IntPtr Stream, float[] Samples)> sounds = [];
    private SDL_AudioDeviceID device;

    private SdlSoundBank()
    {
    }

    public bool IsReady => device != 0;

    /// <summary>An empty bank, for a program asked to stay quiet.</summary>
    public static SdlSoundBank Silent() => new();

    /// <summary>Opens the audio device and makes the sounds; a bank without a device plays nothing.</summary>
    public static SdlSoundBank Open()
    {
        var bank = new SdlSoundBank();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            DiagnosticLog.Info("No audio: the game's sounds are off (" + SDL_GetError() + ")");
            return bank;
        }

        var samples = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = SampleRate };
        bank.device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &samples);
        if (bank.device == 0)
        {
            DiagnosticLog.Info("No audio device: the game's sounds are off (" + SDL_GetError() + ")");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return bank;
        }

        foreach (var sound in Enum.GetValues<GameSound>())
        {
            var stream = SDL_CreateAudioStream(&samples, &samples);
            if (stream != null && SDL_BindAudioStream(bank.device, stream))
            {
                // Clipped as the other window's 16-bit copies are.
                bank.sounds[sound] = ((IntPtr)stream, Array.ConvertAll(SoundBank.Samples(sound), sample => Math.Clamp(sample, -1f, 1f)));
            }
        }

        _ = SDL_ResumeAudioDevice(bank.device);
        return bank;
    }

    public void Play(GameSound sound)
    {
        if (!IsReady || !sounds.TryGetValue(sound, out var made) || made.Samples.Length == 0)
        {
            return;
        }

        var stream = (SDL_AudioStream*)made.Stream;
        _ = SDL_ClearAudioStream(stream);
        fixed (float* samples = made.Samples)
        {
            _ = SDL_PutAudioStreamData(stream, (IntPtr)samples, made.Samples.Length * sizeof(float));
        }
    }

    public void Dispose()
    {
        foreach (var (stream, _) in sounds.Values)
        {
            SDL_DestroyAudioStream((SDL_AudioStream*)stream);
        }

        sounds.Clear();
        if (IsReady)
        {
            SDL_CloseAudioDevice(device);
            device = 0;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }
}
