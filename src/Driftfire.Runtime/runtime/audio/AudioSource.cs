namespace Driftfire.Runtime;

/// <summary>
/// Plays sound clips from its object. Whether it is playing follows the clip's length in real
/// time (sound keeps going through a pause), so it reads the same with or without an audio
/// device; the desktop backend makes the sound when there is one.
/// </summary>
public sealed class AudioSource : Component
{
    private bool playing;
    private float startedAt;

    public SoundClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnCreate;

    public bool IsPlaying
    {
        get
        {
            if (!playing) return false;
            if (Loop || Clip == null) return Clip != null;
            var runtime = Runtime;
            if (runtime == null) return true;
            if (runtime.Clock.RealTime - startedAt < Clip.Duration / Math.Max(0.01f, Pitch)) return true;
            playing = false;
            return false;
        }
    }

    /// <summary>Plays the clip from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (Clip == null || Runtime == null || !InWorld) return;
        playing = true;
        startedAt = Runtime.Clock.RealTime;
        Runtime.Audio.Request(new AudioRequest(AudioRequestKind.Play, this, Clip, Volume));
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        Runtime?.Audio.Request(new AudioRequest(AudioRequestKind.Stop, this, Clip, 0f));
    }

    /// <summary>Plays a clip once over whatever this source plays, without changing its state.</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f)
    {
        if (clip == null || Runtime == null || !InWorld) return;
        Runtime.Audio.Request(new AudioRequest(AudioRequestKind.OneShot, this, clip, Volume * volumeScale));
    }

    protected internal override void OnCloned() => playing = false;

    protected internal override void OnEnterWorld()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void OnLeaveWorld() => Stop();
}
