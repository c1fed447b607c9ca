using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StackTide.Engine;

namespace StackTide.Engine.Raylib;

/// <summary>
/// Plays the host's sounds through raylib's audio device. Each clip becomes a raylib sound the first time it
/// plays, with a few aliases of the same samples so that quick repeats overlap instead of cutting each other
/// off. Without a device it stays silent: the host reports that once and the game goes on.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>Voices one clip may sound with at once; a further play restarts the oldest.</summary>
    public const int VoicesPerClip = 6;

    private static bool _deviceOwned;

    private readonly Dictionary<AudioClip, ClipVoices?> _clips = new(ReferenceEqualityComparer.Instance);
    private bool _ready;

    private sealed class ClipVoices(Sound main)
    {
        public readonly List<Sound> Voices = [main];
        public int NextSteal;
    }

    private RaylibAudio(bool ready, string description)
    {
        _ready = ready;
        Description = description;
    }

    public bool IsReady => _ready;
    public string Description { get; private set; }

    /// <summary>Opens the default audio device. Always returns a backend; a failed one is silent.</summary>
    public static RaylibAudio TryStart()
    {
        if (_deviceOwned) return new RaylibAudio(false, "the audio device is already open by another backend");
        QuietAlsa();
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
                return new RaylibAudio(false, "raylib could not open an audio playback device");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return new RaylibAudio(false, $"the native raylib library could not be loaded: {e.Message}");
        }
        _deviceOwned = true;
        Log.Info("Audio: playing through the default sound device.");
        return new RaylibAudio(true, "raylib audio device");
    }

    private static bool _alsaQuieted;

    /// <summary>
    /// While raylib probes for a device, libasound prints every failed attempt to stderr (dozens of lines on a machine
    /// without a sound card); our own one-line report says all of that. Where libasound is present, its error printer
    /// is replaced by one that prints nothing. Without the library, or if anything about it fails, nothing changes.
    /// </summary>
    private static void QuietAlsa()
    {
        if (_alsaQuieted) return;
        _alsaQuieted = true;
        try
        {
            // The handle stays open: raylib's audio opens the same library, and the handler lives in it.
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
            set(&IgnoreAlsaError);
        }
        catch (Exception)
        {
            // Only the noise is at stake; the device is opened either way.
        }
    }

    // libasound's handler is variadic (file, line, function, err, fmt, ...); the caller cleans up under cdecl, so a
    // handler that takes the fixed arguments and ignores the rest is safe to call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int err, byte* fmt)
    {
    }

    public void Play(in SoundRequest request)
    {
        if (!_ready) return;
        var o = request.Options;
        if (!float.IsFinite(o.Volume) || !float.IsFinite(o.Pitch) || o.Pitch <= 0f) return;
        var voices = VoicesOf(request.Clip);
        if (voices is null) return;
        var voice = FreeVoice(voices);
        Raylib_cs.Raylib.SetSoundVolume(voice, Math.Clamp(o.Volume, 0f, 1f));
        Raylib_cs.Raylib.SetSoundPitch(voice, Math.Clamp(o.Pitch, 0.05f, 8f));
        // raylib pans 0..1 with 0.5 in the middle.
        Raylib_cs.Raylib.SetSoundPan(voice, 0.5f + 0.5f * Math.Clamp(float.IsFinite(o.Pan) ? o.Pan : 0f, -1f, 1f));
        Raylib_cs.Raylib.PlaySound(voice);
    }

    public void Prepare(AudioClip clip)
    {
        if (_ready) VoicesOf(clip);
    }

    public void SetMasterVolume(float volume)
    {
        if (_ready) Raylib_cs.Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Frees every sound and closes the device. Plays after this are silent.</summary>
    public void Shutdown()
    {
        if (!_ready) return;
        foreach (var c in _clips.Values)
        {
            if (c is null) continue;
            for (int i = c.Voices.Count - 1; i >= 1; i--) Raylib_cs.Raylib.UnloadSoundAlias(c.Voices[i]);
            Raylib_cs.Raylib.UnloadSound(c.Voices[0]);
        }
        _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        _ready = false;
        _deviceOwned = false;
        Description = "the audio device was closed";
    }

    private ClipVoices? VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known)) return known;
        ClipVoices? made = null;
        var samples = clip.Samples;
        if (samples.Length > 0)
        {
            fixed (float* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                // raylib copies the samples into its own buffer here.
                var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
                if (Raylib_cs.Raylib.IsSoundValid(sound)) made = new ClipVoices(sound);
            }
        }
        if (made is null) Log.Warning($"Audio: the clip '{clip.Name}' could not be loaded into the audio device; it stays silent.");
        _clips[clip] = made;
        return made;
    }

    private static Sound FreeVoice(ClipVoices c)
    {
        foreach (var v in c.Voices)
            if (!Raylib_cs.Raylib.IsSoundPlaying(v)) return v;
        if (c.Voices.Count < VoicesPerClip)
        {
            var alias = Raylib_cs.Raylib.LoadSoundAlias(c.Voices[0]);
            if (Raylib_cs.Raylib.IsSoundValid(alias))
            {
                c.Voices.Add(alias);
                return alias;
            }
        }
        // Every voice is busy: restart them in turn, so the oldest sound gives way.
        var stolen = c.Voices[c.NextSteal % c.Voices.Count];
        c.NextSteal = (c.NextSteal + 1) % c.Voices.Count;
        return stolen;
    }
}
