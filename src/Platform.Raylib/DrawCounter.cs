namespace CardRunner.Platform.Raylib;

/// <summary>Draw calls handed to the GPU in the current frame: mesh draws plus the 2D batches flushed.</summary>
public sealed class DrawCounter
{
    /// <summary>Frames drawn so far.</summary>
    public int Frame { get; private set; }
    public int Draws;
    /// <summary>Draws of the last finished frame.</summary>
    public int LastFrameDraws { get; private set; }

    public void EndFrame()
    {
        LastFrameDraws = Draws;
        Draws = 0;
        Frame++;
    }
}
