using System.Numerics;

namespace OrbLegion.Platform.Tests.Physics;

/// <summary>Small builders for the physics tests.</summary>
public static class PhysicsScenes
{
    public static GameObject Sphere(Scene scene, string name, Vector3 position, float radius = 0.5f, bool trigger = false, bool? kinematic = null)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (kinematic is { } k)
        {
            go.AddComponent<Rigidbody>().IsKinematic = k;
        }
        return go;
    }

    public static GameObject Box(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false, bool? kinematic = null)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (kinematic is { } k)
        {
            go.AddComponent<Rigidbody>().IsKinematic = k;
        }
        return go;
    }

    /// <summary>Moves the object by <see cref="PerStep"/> every physics step, as game code moves a kinematic body.</summary>
    public sealed class Mover : Behaviour
    {
        public Vector3 PerStep { get; set; }

        protected override void OnPhysicsStep() => Transform.Position += PerStep;
    }

    public static PhysicsWorld Physics(this HeadlessHost host) => host.Scene.GetService<PhysicsWorld>();
}
