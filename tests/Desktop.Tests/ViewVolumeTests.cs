using System.Numerics;
using Desktop.Render;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Desktop.Tests;

public class ViewVolumeTests
{
    /// <summary>A camera at the origin looking along +z (90° vertical field, square view, near 1, far 100), or one turned to look along +x.</summary>
    private static ViewVolume Volume(bool orthographic = false, bool turned = false)
    {
        var data = Support.Fixture.TempFolder("rr-view");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = data, DataPath = data });
        var node = host.World.CreateNode("Main Camera");
        if (turned) node.LocalEulerAngles = new Vector3(0, 90, 0);
        var camera = node.AddComponent(new Camera { FieldOfView = 90, Near = 1, Far = 100, Orthographic = orthographic, OrthographicSize = 5 });
        var volume = new ViewVolume(camera, 1f);
        Directory.Delete(data, true);
        return volume;
    }

    // centre, radius -> may show
    public static TheoryData<Vector3, float, bool> Perspective => new()
    {
        { new(0, 0, 10), 0.5f, true },      // straight ahead
        { new(9, 9, 10), 0.5f, true },      // near a corner, inside
        { new(12, 0, 10), 0.5f, false },    // right of the view
        { new(0, -12, 10), 0.5f, false },   // below it
        { new(11, 0, 10), 1f, true },       // outside by its centre, but reaching in
        { new(0, 0, -5), 1f, false },       // behind the eye
        { new(0, 0, 0.2f), 1f, true },      // at the eye, touching the near plane
        { new(0, 0, 102), 1f, false },      // beyond the far plane
        { new(0, 0, 100.5f), 1f, true },    // straddling it
    };

    [Theory]
    [MemberData(nameof(Perspective))]
    public void A_mesh_is_left_out_only_when_wholly_outside_the_view(Vector3 centre, float radius, bool shows)
    {
        Assert.Equal(shows, Volume().MayShow(centre, radius));
        // turned to look along +x, the same places turn with it (+z ahead becomes +x ahead, +x right becomes -z)
        Assert.Equal(shows, Volume(turned: true).MayShow(new Vector3(centre.Z, centre.Y, -centre.X), radius));
    }

    [Fact]
    public void An_orthographic_view_is_a_box()
    {
        var box = Volume(orthographic: true);
        Assert.True(box.MayShow(new Vector3(4.9f, -4.9f, 50), 0.1f));
        Assert.False(box.MayShow(new Vector3(6, 0, 50), 0.5f));
        Assert.True(box.MayShow(new Vector3(5.4f, 0, 50), 0.5f));
    }

    [Fact]
    public void The_sphere_grows_with_the_nodes_largest_axis()
    {
        // a plank 30 long, centred 12 to the right: outside by its centre, in view by its length
        var plank = Matrix4x4.CreateScale(30, 0.2f, 0.2f) * Matrix4x4.CreateTranslation(12, 0, 10);
        Assert.True(Volume().MayShow(plank));
        Assert.False(Volume().MayShow(Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(12, 0, 10)));
    }
}
