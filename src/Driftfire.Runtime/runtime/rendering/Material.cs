namespace Driftfire.Runtime;

/// <summary>
/// How a surface looks: its base colour (alpha used when transparent), the light it gives off
/// by itself, and how metallic it is (gold shines). Materials are shared assets: renderers
/// refer to them, clones keep the same material, and changing one changes every user.
/// </summary>
public sealed class Material
{
    public string Name = "Material";
    public Color Color = Color.White;
    /// <summary>Light the surface gives off by itself, added after lighting; black gives none.</summary>
    public Color Emission = Color.Black;
    /// <summary>0 is a matte surface, 1 a polished metal with a strong tinted highlight.</summary>
    public float Metallic;
    /// <summary>Blended by the colour's alpha, drawn after the opaque scene, casting no shadow.</summary>
    public bool Transparent;
    /// <summary>An animated rippling surface (for water planes).</summary>
    public bool Water;

    public Material() { }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public override string ToString() => Name;
}
