namespace Driftfire.Runtime;

public enum ImageShape { Rectangle, Circle }

/// <summary>A picture: a texture built in code tinted by the colour, or a plain shape in the colour.</summary>
public sealed class ImageWidget : Widget
{
    public Texture? Texture;
    public ImageShape Shape = ImageShape.Rectangle;
}
