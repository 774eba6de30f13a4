namespace OrbLegion.Platform.Raylib;

/// <summary>What the last frame cost the GPU side, for the debug overlay and the benchmark.</summary>
public sealed class RenderStats
{
    /// <summary>Mesh draw calls (instanced batches, shadows, particles).</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Draw calls of the opaque sphere batch, which the balls fill.</summary>
    public int SphereDrawCalls { get; internal set; }

    public int Instances { get; internal set; }

    /// <summary>Instances left out of the draw calls, wholly outside the view.</summary>
    public int Culled { get; internal set; }
    public int Shadows { get; internal set; }
    public int Particles { get; internal set; }
    public int UiCommands { get; internal set; }
    /// <summary>CPU time spent gathering the frame's render data.</summary>
    public double CollectMs { get; internal set; }

    /// <summary>CPU time spent filling and submitting the shadow buffer.</summary>
    public double ShadowMs { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        SphereDrawCalls = 0;
        Instances = 0;
        Culled = 0;
        Shadows = 0;
        Particles = 0;
        UiCommands = 0;
    }
}
