using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>The house reel's buttons call here; the reel decides what a close means.</summary>
internal sealed class ReelControls : Behaviour
{
    public Action? CloseRequested;

    public void Close() => CloseRequested?.Invoke();
}
