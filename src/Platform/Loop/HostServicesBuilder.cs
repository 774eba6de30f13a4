using System.Diagnostics.CodeAnalysis;

namespace OrbLegion.Platform;

/// <summary>
/// The host services being put together: the defaults first, then whatever the host provides in
/// their place (a file store, the sound card) or adds. A new host service is added in one place,
/// <see cref="AddDefaults"/>; everything reaches it through <see cref="HostServices.Get{T}"/>.
/// </summary>
public sealed class HostServicesBuilder
{
    private readonly Dictionary<Type, object> _services = [];

    internal HostServicesBuilder() => AddDefaults();

    // What a run gets unless its host says otherwise: in memory, silent, recorded, nothing written.
    private void AddDefaults()
    {
        Set(new Clock());
        Set(new Input());
        Set(new DebugLog());
        Set(new GameRandom(1));
        Set(new Screen());
        Set(new HostWindow());
        Set(new InterludeSlot());
        Set<IPreferenceStore>(new MemoryPreferenceStore());
        Set<IAudioDevice>(new SilentAudioDevice());
        Set(new AudioMix());
        Set(new QualitySettings());
        Set(new DeviceInfo());
        Set<IHapticsDevice>(new RecordingHapticsDevice());
        Set<IAnalyticsSink>(new RecordingAnalyticsSink());
    }

    /// <summary>
    /// Registers <paramref name="service"/> as <typeparamref name="T"/>, in place of the one there.
    /// Name the type the service is found by: a store goes in as <c>Set&lt;IPreferenceStore&gt;(store)</c>.
    /// </summary>
    public HostServicesBuilder Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        var key = typeof(T);
        if (!_services.ContainsKey(key))
        {
            // Set(new FilePreferenceStore(...)) would add a second store that nothing asks for.
            foreach (var known in _services.Keys)
            {
                if (known.IsAssignableFrom(key))
                {
                    throw new ArgumentException($"{key.Name} is registered as {known.Name}: use Set<{known.Name}>(...).", nameof(service));
                }
            }
        }
        _services[key] = service;
        return this;
    }

    /// <summary>The service registered as <typeparamref name="T"/> so far, to build another from (a store that logs to the log).</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var service) ? service : throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class => Find(_services, out service);

    /// <summary>The one lookup of a service by its type, for the builder and the built registry.</summary>
    internal static bool Find<T>(Dictionary<Type, object> services, [NotNullWhen(true)] out T? service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    internal HostServices Build() => new(new Dictionary<Type, object>(_services));
}
