using System.Numerics;

namespace Engine.Navigation;

/// <param name="Point">Walkable point at its region's height.</param>
/// <param name="Region">Index into <see cref="NavArea.Regions"/>.</param>
/// <param name="Distance">Horizontal (XZ) distance from the queried point to <paramref name="Point"/>.</param>
public readonly record struct NavLocation(Vector3 Point, int Region, float Distance);
