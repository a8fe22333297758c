namespace CardRunner.Platform;

/// <summary>Touches and pointer for one world; fed by a backend or a script. (Filled in by the input model.)</summary>
public sealed partial class InputState
{
    internal void BeginFrame(int frame) => OnBeginFrame(frame);
    partial void OnBeginFrame(int frame);
}
