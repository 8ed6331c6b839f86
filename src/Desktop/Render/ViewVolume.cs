using System.Numerics;
using Engine.Rendering;

namespace Desktop.Render;

/// <summary>
/// What a camera can see, in world space, for leaving out meshes that lie wholly outside it (the
/// arena's far stands, most of the crowd). A mesh counts by a sphere around it: every primitive
/// fits in a sphere of radius 1 at unit scale (the capsule, 2 high, is the largest), scaled by the
/// node's largest axis, so nothing seen is ever left out.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _up, _right;
    private readonly float _near, _far, _tanX, _tanY, _halfWidth, _halfHeight, _secX, _secY;
    private readonly bool _orthographic;

    public ViewVolume(Camera camera, float aspect)
    {
        var node = camera.Node;
        var rotation = node.Rotation;
        _eye = node.Position;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _near = Math.Max(0.001f, camera.Near);
        _far = Math.Max(_near * 2, camera.Far);
        _orthographic = camera.Orthographic;
        _halfHeight = camera.OrthographicSize;
        _halfWidth = camera.OrthographicSize * aspect;
        _tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        // distance from a side plane through the eye grows by this factor over the offset
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
    }

    /// <summary>Whether a mesh with this world transform may show: false only when it is wholly outside.</summary>
    public bool MayShow(in Matrix4x4 transform)
    {
        var scale = MathF.Max(new Vector3(transform.M11, transform.M12, transform.M13).Length(),
            MathF.Max(new Vector3(transform.M21, transform.M22, transform.M23).Length(), new Vector3(transform.M31, transform.M32, transform.M33).Length()));
        return MayShow(transform.Translation, scale);
    }

    /// <summary>
    /// The pixels of <paramref name="viewport"/> a box of half size <paramref name="extent"/> under
    /// this transform may cover: its corners as the camera projects them; the whole viewport when
    /// a corner lies behind the eye's near plane, where the projection no longer bounds it.
    /// </summary>
    public PixelRect ScreenBounds(in Matrix4x4 transform, Vector3 extent, PixelRect viewport)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -extent.X : extent.X, (corner & 2) == 0 ? -extent.Y : extent.Y, (corner & 4) == 0 ? -extent.Z : extent.Z);
            var v = Vector3.Transform(local, transform) - _eye;
            var z = Vector3.Dot(v, _forward);
            if (!_orthographic && z < _near) return viewport;
            float x = Vector3.Dot(v, _right), y = Vector3.Dot(v, _up);
            float nx = _orthographic ? x / _halfWidth : x / (z * _tanX), ny = _orthographic ? y / _halfHeight : y / (z * _tanY);
            var px = viewport.X + (nx + 1) / 2 * viewport.Width;
            var py = viewport.Y + (1 - ny) / 2 * viewport.Height;
            (left, right) = (MathF.Min(left, px), MathF.Max(right, px));
            (top, bottom) = (MathF.Min(top, py), MathF.Max(bottom, py));
        }
        if (!float.IsFinite(left + top + right + bottom)) return viewport;
        return PixelRect.Around(left, top, right, bottom).Intersect(viewport);
    }

    public bool MayShow(Vector3 centre, float radius)
    {
        var v = centre - _eye;
        var z = Vector3.Dot(v, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        var x = MathF.Abs(Vector3.Dot(v, _right));
        var y = MathF.Abs(Vector3.Dot(v, _up));
        if (_orthographic) return x <= _halfWidth + radius && y <= _halfHeight + radius;
        return (x - z * _tanX) / _secX <= radius && (y - z * _tanY) / _secY <= radius;
    }
}
