using System.Numerics;
using Desktop.Render;
using Raylib_cs;

/// <summary>One primitive of the battle scene; <see cref="Bob"/> is how high it hops in the run cycle.</summary>
readonly record struct BattlePart(PrimitiveKind Kind, Matrix4x4 Transform, Color Color, float Bob, float Phase);
