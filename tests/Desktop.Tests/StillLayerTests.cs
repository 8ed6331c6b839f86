using System.Numerics;
using Desktop.Render;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>Which meshes the kept still part holds, and when the window draws without it (no GL needed to sort).</summary>
public class StillLayerTests
{
    private static readonly StillLayer.ViewKey View = new(Vector3.Zero, Quaternion.Identity, 60, 0.1f, 100, false, 5,
        Engine.Color.White, Engine.Color.White, new Letterbox(540, 960), null);

    private readonly StillLayer _layer = new();
    private readonly MeshRenderer _ground = new(), _stand = new(), _rider = new();
    private readonly List<(MeshRenderer, Matrix4x4)> _frame = new();

    private bool Frame(float riderX, StillLayer.ViewKey? view = null, bool standShown = true)
    {
        _frame.Clear();
        _frame.Add((_ground, Matrix4x4.Identity));
        if (standShown) _frame.Add((_stand, Matrix4x4.CreateTranslation(0, 2, 0)));
        _frame.Add((_rider, Matrix4x4.CreateTranslation(riderX, 0, 0)));
        return _layer.Sort(view ?? View, _frame);
    }

    [Fact]
    public void Meshes_still_for_half_a_second_are_kept_and_what_moves_is_drawn_each_frame()
    {
        for (int f = 0; f < StillLayer.SettleFrames; f++) Assert.False(Frame(f));
        Assert.True(Frame(100));
        Assert.Equal([_rider], _layer.Moving.Select(m => m.Mesh));
        // the rider stops: after as long it is kept too, and nothing is drawn live
        for (int f = 0; f <= StillLayer.SettleFrames; f++) Frame(7);
        Assert.Empty(_layer.Moving);
    }

    [Fact]
    public void A_kept_mesh_that_changes_moves_again_and_a_view_that_moves_is_drawn_directly()
    {
        for (int f = 0; f < StillLayer.SettleFrames; f++) Frame(f);
        _ground.Color = Engine.Color.Black;
        Assert.True(Frame(50));
        Assert.Contains(_ground, _layer.Moving.Select(m => m.Mesh));

        // hidden for a frame, a mesh counts as new when it comes back
        for (int f = 0; f < StillLayer.SettleFrames; f++) Frame(f);
        Frame(1, standShown: false);
        Frame(2);
        Assert.Contains(_stand, _layer.Moving.Select(m => m.Mesh));

        var turned = View with { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f) };
        for (int f = 0; f < StillLayer.SettleFrames; f++) Assert.False(Frame(f, turned));
        Assert.True(Frame(0, turned));
    }
}
