using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace OrbLegion.Platform;

/// <summary>The hooks that the loop dispatches from lists, and the trigger hooks physics calls.</summary>
[Flags]
public enum Hooks
{
    None = 0,
    Frame = 1 << 0,
    LateFrame = 1 << 1,
    PhysicsStep = 1 << 2,
    DebugDraw = 1 << 3,
    TriggerEntered = 1 << 4,
    TriggerStaying = 1 << 5,
}

/// <summary>Finds, once per type, which hooks a behaviour type overrides, so idle behaviours are never called.</summary>
internal static class HookTable
{
    // Index = bit position in Hooks, for the hooks that live in per-frame lists.
    internal const int ListCount = 4;

    private static readonly ConcurrentDictionary<Type, Hooks> _masks = new();

    private static readonly (Hooks Hook, string Method)[] _methods =
    [
        (Hooks.Frame, "OnFrame"),
        (Hooks.LateFrame, "OnLateFrame"),
        (Hooks.PhysicsStep, "OnPhysicsStep"),
        (Hooks.DebugDraw, "OnDebugDraw"),
        (Hooks.TriggerEntered, "OnTriggerEntered"),
        (Hooks.TriggerStaying, "OnTriggerStaying"),
    ];

    /// <summary>The hooks <paramref name="behaviour"/>'s type overrides, worked out once a type.</summary>
    public static Hooks For(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        return _masks.TryGetValue(type, out var mask) ? mask : _masks.GetOrAdd(type, Compute(type));
    }

    private static Hooks Compute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        var mask = Hooks.None;
        foreach (var (hook, name) in _methods)
        {
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var declared = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Any(m => m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour));
                if (declared)
                {
                    mask |= hook;
                    break;
                }
            }
        }
        return mask;
    }
}
