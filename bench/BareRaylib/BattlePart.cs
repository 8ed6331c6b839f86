using System.Numerics;
using Desktop.Render;
using Engine.Rendering;
using Raylib_cs;

/// <summary>One primitive of the battle scene; <see cref="Bob"/> is how high it hops in the run cycle.</summary>
internal readonly record struct BattlePart(Primitive Kind, Matrix4x4 Transform, Color Color, float Bob, float Phase);
