using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// One burst of a <see cref="ParticleSystem"/>: how many bits, their colour and size, and how they
/// fly: <paramref name="Speed"/> units a second along <paramref name="Direction"/>, scattered by up
/// to <paramref name="Spread"/> (0 none, 1 every way), pulled down by <paramref name="Gravity"/>,
/// gone after about <paramref name="Life"/> seconds.
/// </summary>
public readonly record struct ParticleBurst(
    int Count, Color Color, float Size, float Speed, Vector3 Direction, float Spread, float Gravity, float Life);
