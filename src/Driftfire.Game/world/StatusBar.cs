using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A small bar drawn over an object's place on the screen: the remaining share in the bar colour,
/// the lost share in the contrast colour growing from the left. Not a behaviour: its owner keeps
/// it, feeds it with <see cref="UpdateStatus"/> and calls <see cref="Display"/> in its on-screen pass.
/// </summary>
public sealed class StatusBar
{
    private readonly Texture barTexture;
    private readonly Texture barContrast;
    private readonly float thickness = 4f;
    private readonly float length = 40f;
    /// <summary>Twice the gap in pixels from the object's screen point up to the bar's top edge.</summary>
    private readonly float yPos = 60f;
    private readonly SceneObject attachedObject;
    /// <summary>Percent remaining, 100 full; not clamped.</summary>
    private float status = 100f;

    public StatusBar(SceneObject in_attachedObject, float in_yPos, Color barColor, Color contrastColor)
    {
        attachedObject = in_attachedObject;
        yPos = in_yPos;
        barTexture = SolidTexture(barColor);
        barContrast = SolidTexture(contrastColor);
    }

    public void UpdateStatus(float newStatus) => status = newStatus;

    /// <summary>Draws the bar; only during the on-screen pass.</summary>
    public void Display()
    {
        float lostWidth = (100f - status) * length / 100f;
        var runtime = attachedObject.Runtime;
        var screenPoint = runtime.Rendering.MainCamera.WorldToScreenPoint(attachedObject.Transform.Position);
        float x = screenPoint.X - length * 0.5f;
        float y = runtime.Screen.Height - screenPoint.Y - yPos * 0.5f;
        var pass = runtime.Rendering.ScreenPass;
        pass.DrawTexture(x, y, length, thickness, barTexture);
        pass.DrawTexture(x, y, lostWidth, thickness, barContrast);
    }

    private static Texture SolidTexture(Color color)
    {
        var texture = new Texture(2, 2);
        texture.SetPixel(0, 0, color);
        texture.SetPixel(1, 0, color);
        texture.SetPixel(0, 1, color);
        texture.SetPixel(1, 1, color);
        texture.Apply();
        return texture;
    }
}
