using Engine;

namespace Desktop.Render;

/// <summary>
/// A frame's world and canvas. Where the world's still part is kept (<see cref="StillLayer"/>),
/// the finished frame is kept too and only what changed since the last frame is drawn anew: the
/// pixels of the meshes drawn over the still part and of the canvas's drawing calls that differ
/// from the last frame's, where they were and where they are. Elsewhere, everything is drawn.
/// </summary>
public sealed class FrameComposer
{
    private readonly WorldRenderer _world;
    private readonly CanvasRenderer _canvas;
    private readonly DirtyRegion _changed = new();
    private readonly Action<PixelRect> _playCanvas;
    private Letterbox _box;

    public FrameComposer(WorldRenderer world, CanvasRenderer canvas)
    {
        _world = world;
        _canvas = canvas;
        _playCanvas = limit => _canvas.Play(_box, limit);
    }

    /// <summary>The last frame was drawn through the kept frame and changed at most <see cref="QuietShare"/> of it.</summary>
    public bool Quiet { get; private set; }

    /// <summary>The most of the viewport a quiet frame draws anew: the menu's idle rider, its flags and a pulsing icon are about a tenth.</summary>
    public const float QuietShare = 0.25f;

    /// <param name="mayKeepStill">The window is single-sampled and drawn into directly, so kept parts give the same pixels.</param>
    /// <param name="redrawAll">Draw the kept frame all anew each time (the "Redraw" setting's "full").</param>
    public void Draw(World world, Letterbox box, bool mayKeepStill, bool redrawAll = false)
    {
        _box = box;
        _canvas.Record(world, box);
        Quiet = false;
        if (!_world.Prepare(world, box, mayKeepStill))
        {
            _world.DrawDirect();
            _canvas.Play(box, null);
            return;
        }
        _changed.Clear();
        if (redrawAll) _world.Still.RedrawNext();
        else
        {
            _world.Changes(_changed);
            _canvas.Changes(_changed);
        }
        if (!_world.DrawKept(_changed, _playCanvas)) _canvas.Play(box, null);
        var view = box.PixelViewport;
        Quiet = !redrawAll && _changed.Area <= QuietShare * view.Width * view.Height;
    }
}
