using System.Numerics;
using OrbLegion.Game;
using OrbLegion.Platform;

/// <summary>
/// Buoyancy below the water line at height 0, switched on when the ball reaches the water. The
/// lift acts along world X as much as along Y, so floating balls drift towards +X.
/// </summary>
public class Floater : Behaviour
{
    private Rigidbody? rb;
    public float depthBeforeSubmerged;
    public float displacementAmount;

    protected override void OnCreated() => rb = GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (rb is null)
        {
            ContentWarnings.Once(this, "floater:" + Name, $"Floater on '{Name}': no rigid body; the ball cannot float.");
            return;
        }
        rb.Drag = Random.Range(0.01f, 1f);
        var y = Transform.Position.Y;
        var k = Submersion(y, depthBeforeSubmerged);
        var g = MathF.Abs(Scene.GetService<PhysicsWorld>().Gravity.Y);
        var f = k * displacementAmount * g;
        if (f != 0f)
        {
            rb.AddForce(new Vector3(f, f, 0f), ForceMode.Force);
        }
    }

    /// <summary>0 at or above the water line, 1 at <paramref name="depth"/> below it; a depth of 0 or less is fully under at once.</summary>
    internal static float Submersion(float y, float depth)
    {
        if (!(depth > 0f))
        {
            return y < 0f ? 1f : 0f;
        }
        return Math.Clamp(-y / depth, 0f, 1f);
    }
}
