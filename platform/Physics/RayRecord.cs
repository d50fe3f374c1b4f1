using System.Numerics;

namespace Varnhold.Platform.Physics;

/// <summary>The arguments of one ray cast, kept so that the benchmark can cast a frame's rays again.</summary>
internal readonly record struct RayRecord(Vector3 Origin, Vector3 Direction, float MaxDistance, int LayerMask);
