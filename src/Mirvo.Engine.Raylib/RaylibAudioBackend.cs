using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Plays the game's clips through raylib. Each clip becomes one raylib sound on
/// first use; every play takes a voice (an alias of that sound) so one-shots of
/// the same clip overlap and each source keeps its own volume. raylib sounds
/// cannot loop by themselves, so <see cref="Update"/> restarts short looping voices;
/// loops and long clips (the music) go through a stream instead, which loops with
/// no gap and fades from one track to the next.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Enough for a burst of the same effect; past it the oldest one-shot is cut short.</summary>
    public const int MaxVoicesPerClip = 16;

    /// <summary>
    /// A one-shot may play a little over its channel's full volume: the per-play variation
    /// lifts some by up to 1.5 dB; the limiter on the output keeps the sum in bounds.
    /// </summary>
    public const float MaxOneShotVolume = 1.25f;

    /// <summary>How often, in frames, sounds of clips the game no longer holds are freed.</summary>
    private const int SweepEveryFrames = 600;

    private readonly Dictionary<int, ClipSound> clips = new();
    private readonly List<AudioVoice> busy = new();
    private readonly List<int> staleClips = new();
    private long plays;
    private long updates;
    private bool disposed;
    private AudioStreamMixer? mixer;
    private bool mixerFailed;

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; null when there is none, and the game then plays silent.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        MixLimiter.Attach();
        return new RaylibAudioBackend();
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        StopVoices(source, mainOnly: true);
        mixer?.Stop(source);
        if (AudioStreamMixer.Streams(clip, loop) && Mixer() is { } streamed)
        {
            streamed.Play(source, clip, loop, volume);
            return;
        }
        // A sound made as it plays has no samples to hand raylib whole.
        if (clip.streamed != null) return;
        var voice = TakeVoice(clip);
        if (voice == null) return;
        Start(voice, source, main: true, loop, volume, 1f);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        var voice = TakeVoice(clip);
        if (voice == null) return;
        Start(voice, source, main: false, loop: false, volume, pitch);
    }

    public void Stop(AudioSource source)
    {
        StopVoices(source, mainOnly: false);
        mixer?.Stop(source);
    }

    // The stream opens with the first long clip; a device that refuses one is reported
    // once, and long clips then play as ordinary sounds.
    private AudioStreamMixer? Mixer()
    {
        if (mixer != null || mixerFailed || disposed) return mixer;
        mixer = AudioStreamMixer.Open();
        if (mixer == null)
        {
            mixerFailed = true;
            Log.Warning("The sound device gave no stream for the music: the game plays on without it; long sounds that are kept whole play as ordinary sounds, with a short gap where they loop.");
        }
        return mixer;
    }

    /// <summary>Applies to the source's own clip; one-shots keep the volume they started with.</summary>
    public void SetVolume(AudioSource source, float volume)
    {
        for (int i = 0; i < busy.Count; i++)
        {
            var v = busy[i];
            if (v.main && ReferenceEquals(v.owner, source)) Raylib.SetSoundVolume(v.sound, volume);
        }
        mixer?.SetVolume(source, volume);
    }

    public bool IsPlaying(AudioSource source)
    {
        for (int i = 0; i < busy.Count; i++)
        {
            var v = busy[i];
            if (ReferenceEquals(v.owner, source) && (v.loop || Raylib.IsSoundPlaying(v.sound))) return true;
        }
        return mixer != null && mixer.IsPlaying(source);
    }

    /// <summary>Once a frame: restarts looping voices that reached their end and frees finished ones.</summary>
    public void Update()
    {
        for (int i = busy.Count - 1; i >= 0; i--)
        {
            var v = busy[i];
            if (Raylib.IsSoundPlaying(v.sound)) continue;
            if (v.loop)
            {
                Raylib.PlaySound(v.sound);
            }
            else
            {
                v.owner = null;
                busy.RemoveAt(i);
            }
        }
        if (++updates % SweepEveryFrames == 0) SweepClips();
    }

    private void SweepClips()
    {
        foreach (var (id, cs) in clips)
        {
            if (!cs.clip.TryGetTarget(out _) && cs.silent) staleClips.Add(id);
        }
        foreach (int id in staleClips)
        {
            Unload(clips[id]);
            clips.Remove(id);
        }
        staleClips.Clear();
    }

    private static void Unload(ClipSound cs)
    {
        foreach (var v in cs.voices)
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
        cs.voices.Clear();
        if (cs.valid) Raylib.UnloadSound(cs.sound);
    }

    private void Start(AudioVoice voice, AudioSource source, bool main, bool loop, float volume, float pitch)
    {
        voice.owner = source;
        voice.main = main;
        voice.loop = loop;
        voice.startedAt = ++plays;
        // A voice is reused from play to play: its volume and pitch are set for each.
        Raylib.SetSoundVolume(voice.sound, Math.Clamp(volume, 0f, main ? 1f : MaxOneShotVolume));
        Raylib.SetSoundPitch(voice.sound, pitch > 0f && float.IsFinite(pitch) ? pitch : 1f);
        Raylib.PlaySound(voice.sound);
        busy.Add(voice);
    }

    private void StopVoices(AudioSource source, bool mainOnly)
    {
        for (int i = busy.Count - 1; i >= 0; i--)
        {
            var v = busy[i];
            if (!ReferenceEquals(v.owner, source) || (mainOnly && !v.main)) continue;
            Raylib.StopSound(v.sound);
            v.owner = null;
            busy.RemoveAt(i);
        }
    }

    /// <summary>A free voice of the clip: an idle one, a new one, or else the oldest one-shot, cut short.</summary>
    private AudioVoice? TakeVoice(AudioClip clip)
    {
        if (disposed) return null;
        var cs = SoundFor(clip);
        if (!cs.valid) return null;
        AudioVoice? oldest = null;
        foreach (var v in cs.voices)
        {
            if (v.owner == null) return v;
            // Finished since the last Update: free it now rather than growing the pool.
            if (!v.loop && !Raylib.IsSoundPlaying(v.sound))
            {
                Release(v);
                return v;
            }
            if (!v.main && (oldest == null || v.startedAt < oldest.startedAt)) oldest = v;
        }
        if (cs.voices.Count < MaxVoicesPerClip)
        {
            var voice = new AudioVoice(Raylib.LoadSoundAlias(cs.sound));
            cs.voices.Add(voice);
            return voice;
        }
        if (oldest == null) return null;
        Raylib.StopSound(oldest.sound);
        Release(oldest);
        return oldest;
    }

    private void Release(AudioVoice v)
    {
        v.owner = null;
        busy.Remove(v);
    }

    private ClipSound SoundFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip.id, out var known)) return known;
        var made = Load(clip);
        // Kept even when it failed, so a broken clip is reported once.
        clips[clip.id] = made;
        return made;
    }

    private static ClipSound Load(AudioClip clip)
    {
        if (clip.sampleCount == 0 || clip.sampleRate <= 0)
        {
            Log.Warning($"The sound \"{clip.name}\" has no samples or no sample rate; it stays silent.");
            return new ClipSound(clip, default, false);
        }
        Sound sound;
        fixed (short* samples = clip.pcm)
        {
            // 16-bit mono, as the clip keeps them; raylib converts to the device's format.
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleCount,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"The sound \"{clip.name}\" could not be prepared for playing; it stays silent.");
            return new ClipSound(clip, default, false);
        }
        return new ClipSound(clip, sound, true);
    }

    /// <summary>Stops everything, frees the sounds and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        mixer?.Dispose();
        mixer = null;
        foreach (var cs in clips.Values) Unload(cs);
        clips.Clear();
        busy.Clear();
        // Off the output before the device goes, so raylib never calls into a limiter that is gone.
        MixLimiter.Detach();
        Raylib.CloseAudioDevice();
    }
}
