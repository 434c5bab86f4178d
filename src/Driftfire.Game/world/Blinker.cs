using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Two renderers that swap two materials back and forth, each interval <see cref="blinkDelta"/>
/// shorter than the one before, so a pad or a warning light blinks faster and faster. Once the
/// interval reaches zero it swaps as fast as delayed calls run, for as long as it exists.
/// </summary>
public sealed class Blinker : Behaviour
{
    public MeshRenderer mesh1;
    public MeshRenderer mesh2;
    public Material material1;
    public Material material2;
    /// <summary>The arrangement the next blink sets: true puts material1 on mesh1, false swaps them.</summary>
    public bool blinkMode1;
    /// <summary>Seconds until the next blink.</summary>
    public float blinkTime = 1f;
    /// <summary>How much shorter each interval is than the one before; negative slows the blinking down.</summary>
    public float blinkDelta = 0.01f;

    protected override void OnBeforeFirstFrame()
    {
        mesh1.Material = material1;
        mesh2.Material = material2;
        CallLater(nameof(Blink), blinkTime);
    }

    public void Blink()
    {
        if (blinkMode1)
        {
            mesh1.Material = material1;
            mesh2.Material = material2;
            blinkMode1 = false;
        }
        else
        {
            mesh2.Material = material1;
            mesh1.Material = material2;
            blinkMode1 = true;
        }
        blinkTime -= blinkDelta;
        CallLater(nameof(Blink), blinkTime);
    }
}
