using System.Diagnostics.CodeAnalysis;

namespace OrbLegion.Platform;

/// <summary>
/// What a host gives its scenes and keeps across reloads: one instance per service type, found by
/// that type (<c>Get&lt;IPreferenceStore&gt;()</c>). <see cref="Create"/> starts from the defaults
/// of <see cref="HostServicesBuilder"/>, the one list of host services, and lets the host replace
/// or add any of them.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> _services;

    internal HostServices(Dictionary<Type, object> services)
    {
        _services = services;
        Time = Get<Clock>();
        Input = Get<Input>();
        Log = Get<DebugLog>();
        Random = Get<GameRandom>();
    }

    // The per-frame essentials, read without a look-up.
    public Clock Time { get; }
    public Input Input { get; }
    public DebugLog Log { get; }
    public GameRandom Random { get; }

    /// <summary>The defaults, changed by <paramref name="configure"/> (replace a service, add one of the game's).</summary>
    public static HostServices Create(Action<HostServicesBuilder>? configure = null)
    {
        var builder = new HostServicesBuilder();
        configure?.Invoke(builder);
        return builder.Build();
    }

    /// <summary>The service registered as <typeparamref name="T"/>; every default is always there.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var service) ? service : throw new InvalidOperationException($"The host has no {typeof(T).Name}: add one in HostServices.Create.");

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class => HostServicesBuilder.Find(_services, out service);
}
