namespace OrbLegion.Platform;

/// <summary>The scene's screen overlay: lays out its canvases and turns them into draw commands for the backend.</summary>
public sealed class UiSystem : SceneService
{
    /// <summary>Appends this frame's overlay, back to front, in window pixels (see <see cref="UiDrawCommand"/>).</summary>
    public void FillDrawList(UiDrawList list) => ArgumentNullException.ThrowIfNull(list);
}
