using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The ground agents walk on: bakes the colliders of <see cref="WalkableLayers"/> among the active
/// objects of the scene into a height grid, carving out solid static obstacles by the agent radius.
/// </summary>
public sealed class NavSurface : Behaviour
{
    /// <summary>Layer mask of the colliders whose tops are walked on; every other solid static collider is an obstacle.</summary>
    public int WalkableLayers { get; set; } = ~0;

    public float CellSize { get; set; } = 0.25f;

    /// <summary>How far from an obstacle an agent's centre must stay.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>Obstacles lower than a step or above this height over the ground are not in the way.</summary>
    public float AgentHeight { get; set; } = 2f;

    public float MaxStep { get; set; } = 0.3f;

    /// <summary>A bake never makes more cells than this; a bigger area is baked with coarser cells.</summary>
    public int MaxCells { get; set; } = 4_000_000;

    /// <summary>The baked data; null until the first bake.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Bumped by every bake, so agents know to drop what they worked out on the old data.</summary>
    public int Version { get; private set; }

    /// <summary>Rebuilds the navigation data from the scene as it is now.</summary>
    public void BuildNavMesh()
    {
        if (!float.IsFinite(CellSize) || CellSize <= 0f)
        {
            Log.Warning($"NavSurface on '{Name}': cell size {CellSize} is not usable; baking at 0.25.");
            CellSize = 0.25f;
        }
        var settings = new NavBakeSettings(WalkableLayers, CellSize, MathF.Max(0f, AgentRadius), AgentHeight, MathF.Max(0f, MaxStep), MaxCells);
        Grid = NavGridBaker.Bake(Scene.FindAll<Collider>(), settings, Log);
        Version++;
        Scene.GetService<NavigationSystem>().OnBuilt(this);
    }

    /// <summary>The surface point nearest to <paramref name="position"/> (height included), or null when nothing is walkable.</summary>
    public Vector3? NearestPoint(Vector3 position)
    {
        if (Grid is not { } grid)
        {
            return null;
        }
        var i = grid.FindNearest(position.X, position.Z);
        if (i < 0)
        {
            return null;
        }
        var p = grid.ClampIntoCell(i, new Vector2(position.X, position.Z));
        return new Vector3(p.X, grid.SampleHeight(i, p), p.Y);
    }

    /// <summary>True when the point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 position) => Grid is { } grid && grid.IsWalkableAt(position.X, position.Z);

    /// <summary>True when one can walk straight between the two points.</summary>
    public bool IsLineClear(Vector3 from, Vector3 to) => Grid is { } grid && grid.IsLineClear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));

    protected override void OnEnabled() => Scene.GetService<NavigationSystem>().AddSurface(this);

    protected override void OnDisabled() => Scene.FindService<NavigationSystem>()?.RemoveSurface(this);
}
