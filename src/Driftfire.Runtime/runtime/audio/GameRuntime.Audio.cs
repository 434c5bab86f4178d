namespace Driftfire.Runtime;

public sealed partial class GameRuntime
{
    private AudioRequests? audio;

    /// <summary>What the audio sources asked of the sound device this frame.</summary>
    public AudioRequests Audio => audio ??= new AudioRequests();
}
