namespace Driftfire.Runtime;

/// <summary>
/// The built-in shapes objects are composed of, centred on their object: box 1 × 1 × 1, sphere of
/// diameter 1, capsule and cylinder of diameter 1 and height 2 along Y, cone of base diameter 1 and
/// height 1 (tip up), plane 1 × 1 facing up, torus lying flat with outer diameter 1.
/// </summary>
public enum PrimitiveMesh { Box, Sphere, Capsule, Cylinder, Cone, Plane, Torus }

public static class PrimitiveMeshBounds
{
    /// <summary>Radius of a sphere around the unit shape, centred on its object.</summary>
    public static float Radius(PrimitiveMesh kind) => kind is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder ? 1.12f : 0.87f;
}
