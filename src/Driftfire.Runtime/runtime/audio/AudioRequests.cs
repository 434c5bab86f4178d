namespace Driftfire.Runtime;

public enum AudioRequestKind { Play, Stop, OneShot }

/// <summary>One thing an audio source asked of the sound device this frame.</summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, AudioSource Source, SoundClip? Clip, float Volume);

/// <summary>
/// The audio sources' requests for the sound device, gathered during the frame and taken by the
/// desktop backend after it. With no backend (headless) nothing is kept: sources still track
/// whether they play.
/// </summary>
public sealed class AudioRequests
{
    private readonly List<AudioRequest> pending = new();

    /// <summary>The pitch every sound plays at on top of its source's own; slow motion lowers it.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Set by a backend that takes the requests each frame.</summary>
    public bool HasBackend { get; set; }

    internal void Request(AudioRequest request)
    {
        if (HasBackend) pending.Add(request);
    }

    /// <summary>Hands the frame's requests to the backend, in order, and forgets them.</summary>
    public void Drain(Action<AudioRequest> handle)
    {
        foreach (var r in pending) handle(r);
        pending.Clear();
    }
}
