namespace OrbLegion.Platform;

/// <summary>Draws the scene at the draw place of the frame; headless hosts have none.</summary>
public interface IFrameRenderer
{
    void Draw(Scene scene);
}
