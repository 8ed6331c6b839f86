namespace Engine;

/// <summary>Delivers the input queued for a frame (pointer events, key bindings) at its place in the frame.</summary>
public interface IFrameInput
{
    void Dispatch(World world);
}
