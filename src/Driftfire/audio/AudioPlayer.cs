using System.Runtime.CompilerServices;
using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// Makes the audio sources' sounds with raylib. Each source plays through its own alias of the
/// clip's sound, one-shots through a small round-robin of aliases per clip, and looping sources
/// are restarted when their sound ends. With no audio device the player stays silent and the
/// sources keep their playing state in the runtime.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private const int OneShotVoices = 4;

    private sealed class ClipSounds { public Sound Main; public Sound[] Shots = null!; public int Next; }

    private readonly ConditionalWeakTable<SoundClip, ClipSounds> clips = new();
    private readonly List<ClipSounds> loaded = new();
    private readonly Dictionary<AudioSource, (Sound sound, SoundClip clip)> voices = new();
    private readonly GameLog log;
    private float pitch = 1f;

    public AudioPlayer(GameLog log)
    {
        this.log = log;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Warning("No audio device: the game runs silently.");
    }

    public bool Ready { get; }

    /// <summary>Becomes the runtime's sound device (before the first scene loads, so its first sounds are heard).</summary>
    public void Attach(AudioRequests requests) => requests.HasBackend = Ready;

    /// <summary>Plays what the frame asked for and restarts looping sources whose sound ended.</summary>
    public void Update(AudioRequests requests)
    {
        if (!Ready) return;
        if (requests.Pitch != pitch)
        {
            pitch = requests.Pitch;
            foreach (var (source, (sound, _)) in voices) Raylib.SetSoundPitch(sound, PitchOf(source.Pitch));
        }
        requests.Drain(Handle);
        foreach (var (source, (sound, clip)) in voices.ToArray())
        {
            if (!source.Object.IsAlive) { Raylib.StopSound(sound); Raylib.UnloadSoundAlias(sound); voices.Remove(source); continue; }
            if (source.Loop && source.IsPlaying && clip == source.Clip && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
        }
    }

    private void Handle(AudioRequest r)
    {
        switch (r.Kind)
        {
            case AudioRequestKind.Play:
            {
                var sound = VoiceOf(r.Source, r.Clip!); // a source asks to play only with a clip
                Raylib.SetSoundVolume(sound, Math.Clamp(r.Volume, 0f, 1f));
                Raylib.SetSoundPitch(sound, PitchOf(r.Source.Pitch));
                Raylib.PlaySound(sound);
                break;
            }
            case AudioRequestKind.Stop:
                if (voices.TryGetValue(r.Source, out var v)) Raylib.StopSound(v.sound);
                break;
            case AudioRequestKind.OneShot:
            {
                var c = Sounds(r.Clip!);
                var sound = c.Shots[c.Next++ % OneShotVoices];
                Raylib.SetSoundVolume(sound, Math.Clamp(r.Volume, 0f, 1f));
                Raylib.SetSoundPitch(sound, PitchOf(1f));
                Raylib.PlaySound(sound);
                break;
            }
        }
    }

    private float PitchOf(float sourcePitch) => Math.Max(0.01f, sourcePitch * pitch);

    private Sound VoiceOf(AudioSource source, SoundClip clip)
    {
        if (voices.TryGetValue(source, out var v))
        {
            if (v.clip == clip) return v.sound;
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
        var alias = Raylib.LoadSoundAlias(Sounds(clip).Main);
        voices[source] = (alias, clip);
        return alias;
    }

    private ClipSounds Sounds(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var c)) return c;
        var samples = new short[clip.Samples.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        Sound main;
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            main = Raylib.LoadSoundFromWave(wave);
        }
        c = new ClipSounds { Main = main, Shots = new Sound[OneShotVoices] };
        for (int i = 0; i < OneShotVoices; i++) c.Shots[i] = Raylib.LoadSoundAlias(main);
        clips.Add(clip, c);
        loaded.Add(c);
        return c;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var (sound, _) in voices.Values) Raylib.UnloadSoundAlias(sound);
        foreach (var c in loaded)
        {
            foreach (var s in c.Shots) Raylib.UnloadSoundAlias(s);
            Raylib.UnloadSound(c.Main);
        }
        Raylib.CloseAudioDevice();
    }
}
