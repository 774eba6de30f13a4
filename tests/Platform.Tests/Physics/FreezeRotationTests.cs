using System.Numerics;
using static OrbLegion.Platform.Tests.Physics.PhysicsScenes;

namespace OrbLegion.Platform.Tests.Physics;

public class FreezeRotationTests
{
    /// <summary>A cube dropped on its edge onto a slope tumbles unless its rotation is frozen.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_frozen_dynamic_body_slides_without_turning(bool freeze, bool wasKinematic)
    {
        GameObject cube = null!;
        var host = new HeadlessHost(s =>
        {
            var slope = Box(s, "slope", Vector3.Zero, new Vector3(8f, 1f, 8f));
            slope.Transform.EulerAngles = new Vector3(0f, 0f, 25f);
            cube = Box(s, "cube", new Vector3(0f, 2.5f, 0f), Vector3.One, kinematic: wasKinematic);
            cube.GetComponent<Rigidbody>()!.FreezeRotation = freeze;
        });
        if (wasKinematic)
        {
            // Frozen while kinematic, then let go: the freeze holds once it is simulated.
            host.Advance(5);
            cube.GetComponent<Rigidbody>()!.IsKinematic = false;
        }
        host.AdvanceSeconds(1.5);
        var turned = Quaternion.Dot(cube.Transform.Rotation, Quaternion.Identity);
        Assert.True(cube.Transform.Position.Y < 2f, $"the cube fell: {cube.Transform.Position}");
        if (freeze)
        {
            Assert.True(MathF.Abs(turned) > 0.99999f, $"rotation {cube.Transform.Rotation}");
        }
        else
        {
            Assert.True(MathF.Abs(turned) < 0.999f, $"rotation {cube.Transform.Rotation}");
        }
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void A_frozen_kinematic_body_still_turns_with_its_transform()
    {
        GameObject arm = null!;
        var host = new HeadlessHost(s =>
        {
            arm = Box(s, "arm", Vector3.Zero, new Vector3(4f, 0.5f, 0.5f), kinematic: true);
            arm.GetComponent<Rigidbody>()!.FreezeRotation = true;
        }, frameDelta: Clock.FixedStep);
        for (var i = 0; i < 30; i++)
        {
            arm.Transform.Rotate(new Vector3(0f, 3f, 0f));
            host.Advance();
        }
        var j = arm.GetComponent<Rigidbody>()!;
        Assert.True(j.IsSimulated);
        var body = host.Physics().JitterWorld.RigidBodies.First(b => b.Tag is PhysicsBody p && p.Object == arm);
        var jitterYaw = Quaternion.Dot(JitterMath.ToNumerics(body.Orientation), arm.Transform.Rotation);
        Assert.True(MathF.Abs(jitterYaw) > 0.9999f, "the simulated body turned with the transform");
    }
}
