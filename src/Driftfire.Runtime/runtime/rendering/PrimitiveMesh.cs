namespace Driftfire.Runtime;

/// <summary>
/// The built-in shapes objects are composed of. Each fits a unit cube centred on its object
/// (a plane is 1 × 1 in X and Z, facing up; a torus lies flat with outer diameter 1).
/// </summary>
public enum PrimitiveMesh { Box, Sphere, Capsule, Cylinder, Cone, Plane, Torus }
