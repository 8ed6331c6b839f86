using System.Numerics;
using Engine.Rendering;

namespace Desktop.Render;

/// <summary>A mesh drawn over the kept still part this frame, as it was drawn, with the pixels it may cover.</summary>
public readonly record struct LiveMesh(MeshRenderer Mesh, Primitive Primitive, Matrix4x4 Transform, Engine.Color Color, PixelRect Bounds) : IBounded;
