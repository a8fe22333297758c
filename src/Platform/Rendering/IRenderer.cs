namespace CardRunner.Platform;

/// <summary>Draws a world's 3D objects and UI; implemented by a backend.</summary>
public interface IRenderer
{
    void Draw(World world);
}
