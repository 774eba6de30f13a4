using OrbLegion.Platform;

namespace Vesk.BaseBehaviour.sing;

/// <summary>
/// The base of a manager that exists once per scene. <see cref="Instance"/> finds the first
/// active T in the running scene when nothing live is cached; nothing is created or reported.
/// </summary>
public abstract class Singleton<T> : BaseBehaviour where T : Singleton<T>
{
    private static T? _instance;

#pragma warning disable CS0414, IDE0052 // Part of the manager's state as other code knows it; nothing takes or reads them.
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;
#pragma warning restore CS0414, IDE0052

    public static T? Instance
    {
        get
        {
            var cached = _instance;
            // Destroyed counts as missing; so does a manager of another host's scene (tests run hosts side by side).
            if (!cached.Alive() || cached.Scene != Scene.Current)
            {
                cached = Scene.Current?.FindFirst<T>();
                _instance = cached;
            }
            return cached;
        }
    }

    protected override void OnCreated() => base.OnCreated();

    /// <summary>Sealed: a manager's destruction always marks its type as quitting.</summary>
    protected sealed override void OnDestroyed()
    {
        applicationIsQuitting = true;
        // The cache lets go of a destroyed manager: it held the manager's whole scene alive after a
        // launch had ended, until another scene read the manager.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
