using OrbLegion.Platform;
using Vesk.Base;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// The fail card's WATCH, heard: a click asks the host to play the bot's run of the level just
/// lost in the game's place (a <see cref="WatchRun"/>), from the values the game has stored, and
/// the game comes back to this card as it was when the run is over.
/// </summary>
public sealed class WatchOffer : Behaviour
{
    internal Button? button;
    internal Func<Scene, WatchedGame>? build;

    /// <summary>The store the game scene reads (a tool's own, else the host's).</summary>
    internal IPreferenceStore? store;

    /// <summary>The watch begun last, for a test or a tool to follow; null before the first.</summary>
    public WatchRun? Last { get; private set; }

    /// <summary>Puts the offer on <paramref name="watch"/>: its click plays a run of the game scene <paramref name="game"/> builds.</summary>
    public static WatchOffer Attach(Button watch, Func<Scene, WatchedGame> game, IPreferenceStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(watch);
        ArgumentNullException.ThrowIfNull(game);
        return watch.GameObject.AddComponent(new WatchOffer { button = watch, build = game, store = store });
    }

    protected override void OnCreated() => button?.OnClick.AddListener(() => Watch());

    /// <summary>Asks for the watch; false when one plays already.</summary>
    public bool Watch()
    {
        if (build is not { } game)
        {
            return false;
        }
        var stored = new Dictionary<string, int>((store ?? Scene.Host.Get<IPreferenceStore>()).Snapshot(), StringComparer.Ordinal);
        if (GameManager.Instance is { } manager && manager.levelID >= manager.levels.Count)
        {
            // Past the last level the course is one drawn at random: the watch plays the one shown.
            var shown = manager.levelGoList.FindIndex(level => level is { ActiveSelf: true });
            if (shown >= 0)
            {
                stored[PlayerProgression.LevelIDKey] = shown;
            }
        }
        var host = Scene.Host;
        Log.Message("Watch");
        return host.Get<InterludeSlot>().Begin(() => Last = new WatchRun(host, stored, game));
    }
}
