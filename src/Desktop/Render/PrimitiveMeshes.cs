using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// One uploaded mesh per primitive kind, made on first use and shared by every draw. All are unit
/// sized and centred on the origin, so a node's scale is the shape's size in world units:
/// cube 1x1x1; sphere diameter 1; cylinder and cone diameter 1, height 1 along y (the cone's base
/// at y -0.5, its tip at +0.5); plane 1x1 in XZ facing +y; capsule diameter 1, height 2 along y
/// (a unit-high middle between two half spheres). Raylib builds cylinders and cones standing on
/// y = 0 and has no capsule, so those are moved or built here. Create it after the window exists
/// (meshes need the GL context); dispose it before the window closes.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    // Few facets on purpose: the lit shader shades each triangle flat, and the arena is low-poly.
    private const int SphereRings = 12;
    private const int SphereSlices = 16;
    private const int RoundSlices = 16;
    private const int CapsuleCapRings = 4;

    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<Primitive>().Length];
    private readonly bool[] _made = new bool[Enum.GetValues<Primitive>().Length];

    public Mesh Get(Primitive kind)
    {
        var i = (int)kind;
        if (!_made[i])
        {
            _meshes[i] = Make(kind);
            _made[i] = true;
        }
        return _meshes[i];
    }

    /// <summary>Half the size of the box around a primitive at unit scale, as described above.</summary>
    public static Vector3 Extent(Primitive kind) => kind switch
    {
        Primitive.Plane => new Vector3(0.5f, 0f, 0.5f),
        Primitive.Capsule => new Vector3(0.5f, 1f, 0.5f),
        _ => new Vector3(0.5f),
    };

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            if (!_made[i]) continue;
            Raylib.UnloadMesh(_meshes[i]);
            _made[i] = false;
        }
    }

    private static Mesh Make(Primitive kind) => kind switch
    {
        Primitive.Cube => Raylib.GenMeshCube(1f, 1f, 1f),
        Primitive.Sphere => Raylib.GenMeshSphere(0.5f, SphereRings, SphereSlices),
        Primitive.Cylinder => Centred(Raylib.GenMeshCylinder(0.5f, 1f, RoundSlices)),
        Primitive.Cone => Centred(Raylib.GenMeshCone(0.5f, 1f, RoundSlices)),
        Primitive.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
        Primitive.Capsule => MakeCapsule(0.5f, 0.5f, RoundSlices, CapsuleCapRings),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>Moves an uploaded mesh so its bounding box is centred on the origin, on the CPU copy and the GPU buffer.</summary>
    private static Mesh Centred(Mesh mesh)
    {
        var box = Raylib.GetMeshBoundingBox(mesh);
        var shift = -(box.Min + box.Max) / 2f;
        var vertices = mesh.VerticesAs<Vector3>();
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] += shift;
        Raylib.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)vertices, 0);
        return mesh;
    }

    /// <summary>
    /// A capsule along y: latitude rows from the top pole to the bottom one, the upper half sphere
    /// raised by <paramref name="halfMiddle"/> and the lower one dropped by it, so the band between
    /// the two equator rows is the straight middle.
    /// </summary>
    private static Mesh MakeCapsule(float radius, float halfMiddle, int slices, int capRings)
    {
        var rows = 2 * (capRings + 1);
        var columns = slices + 1; // the seam column is doubled so texture coordinates wrap cleanly
        var mesh = new Mesh
        {
            VertexCount = rows * columns,
            TriangleCount = (rows - 1) * slices * 2,
        };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();

        for (var row = 0; row < rows; row++)
        {
            var upper = row <= capRings;
            var phi = MathF.PI / 2f * (upper ? row / (float)capRings : 1f + (row - capRings - 1) / (float)capRings);
            var lift = upper ? halfMiddle : -halfMiddle;
            for (var column = 0; column < columns; column++)
            {
                var theta = 2f * MathF.PI * column / slices;
                var normal = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var v = row * columns + column;
                vertices[v] = normal * radius + new Vector3(0f, lift, 0f);
                normals[v] = normal;
                uvs[v] = new Vector2(column / (float)slices, row / (float)(rows - 1));
            }
        }

        var n = 0;
        for (var row = 0; row < rows - 1; row++)
        {
            for (var column = 0; column < slices; column++)
            {
                // counter-clockwise seen from outside, so back-face culling keeps the outer side
                var a = (ushort)(row * columns + column);
                var b = (ushort)(a + columns);
                var c = (ushort)(a + 1);
                var d = (ushort)(b + 1);
                indices[n++] = a; indices[n++] = c; indices[n++] = b;
                indices[n++] = c; indices[n++] = d; indices[n++] = b;
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
