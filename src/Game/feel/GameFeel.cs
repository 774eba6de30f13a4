using System.Numerics;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;
using Vesk.Audio;
using Vesk.haptic;
using Vesk.Runner;

namespace OrbLegion.Game.Feel;

/// <summary>
/// The game's sound and touch: it listens to the army (balls joining, lost to obstacles and
/// edges, the level end, the water, the fail) and watches the overlay (cards shown, buttons
/// clicked), and plays each moment through the audio manager by sound name, with a haptic request
/// through the haptic manager, so the settings switches govern both. What the army tells is kept
/// until the feel's next physics step (the roster's moments) or frame (the run's end); like moments
/// in a burst are spaced out by a <see cref="Throttle"/>, and the run's end also plays its
/// <see cref="RunEndEffects"/>. Listening and playing allocate nothing.
/// </summary>
public sealed class GameFeel : Behaviour
{
    public const float PopVolume = 0.5f;
    public const float HitVolume = 0.7f;
    public const float FallVolume = 0.55f;
    public const float ClickVolume = 0.6f;
    public const float CardVolume = 0.35f;
    public const float EndVolume = 0.9f;

    /// <summary>The music's volume while a run's end plays, so the jingle and the sting stand out.</summary>
    public const float DuckedMusic = 0.15f;

    /// <summary>The win jingle follows the splash by this much, seconds.</summary>
    public const float JingleDelay = 0.3f;

    /// <summary>Seconds without a join after which the pops' rising pitch starts again from the bottom.</summary>
    public const float StreakSeconds = 0.8f;

    internal ExampleArmy? army;
    internal CleanPlayer? leader;
    internal AudioManager? audioManager;
    internal HapticManager? hapticManager;
    internal GameOverlay? overlay;
    internal RunEndEffects? effects;

    private readonly RosterWatch _roster = new();
    private readonly Throttle _pops = new(4, 0.07f);
    private readonly Throttle _hits = new(3, 0.12f);
    private readonly Throttle _falls = new(2, 0.3f);
    private readonly List<Button> _buttons = [];
    private Action? _onClick;
    private VolumeSettings? _volumes;
    private Action? _onCoinClick;

    // The army listened to, and the listeners made once, so the same ones are taken off again.
    private ExampleArmy? _heard;
    private readonly Action _onLevelEnd;
    private readonly Action _onWon;
    private readonly Action _onFailed;

    // Haptics are felt, not heard: fewer of them, however many sounds a burst makes.
    private float _lightWait;
    private float _mediumWait;
    private int _streak;
    private float _sinceJoin;

    private bool _running;

    // The run's end as the army told it, played at the feel's next frame.
    private bool _levelEndTold;
    private bool _wonTold;
    private bool _failedTold;

    // The run's end as played.
    private bool _levelEnd;
    private bool _won;
    private bool _failed;
    private bool _winCard;
    private bool _failCard;
    private float _jingleIn = -1f;
    private int _clicks;
    private bool _coinClicked;

    /// <summary>
    /// Adds the feel to a game scene as it is built: the behaviour on an object of its own and the
    /// run's end effects (confetti in the army's colours, splash, the fail's red edge on a canvas
    /// under the overlay).
    /// </summary>
    public static GameFeel Attach(Scene scene, ExampleArmy army, CleanPlayer leader, AudioManager audio, HapticManager haptics, GameOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(army);
        ArgumentNullException.ThrowIfNull(overlay);
        var go = scene.CreateObject("Game Feel");
        var effects = FeelContent.BuildEffects(go, army.SphereColorList);
        return go.AddComponent(new GameFeel
        {
            army = army,
            leader = leader,
            audioManager = audio,
            hapticManager = haptics,
            overlay = overlay,
            effects = effects,
        });
    }

    public GameFeel()
    {
        _onLevelEnd = () => _levelEndTold = true;
        _onWon = () => _wonTold = true;
        _onFailed = () => _failedTold = true;
    }

    /// <summary>Pops waiting to be played.</summary>
    internal int PendingPops => _pops.Pending;

    protected override void OnCreated() => Listen();

    protected override void OnStarted()
    {
        Listen();
        // The panels wire their own listeners as they start; clicks are played after the frame's
        // listeners have run, so a sound switched on by its button clicks audibly.
        _onClick = () => _clicks++;
        _onCoinClick = () => _coinClicked = true;
        if (overlay is not null)
        {
            CollectButtons(overlay.Canvas.Transform);
            foreach (var button in _buttons)
            {
                button.OnClick.AddListener(_onClick);
            }
            overlay.WinPanel.claimButton?.OnClick.AddListener(_onCoinClick);
            overlay.WinPanel.noThanksButton?.OnClick.AddListener(_onCoinClick);
            // A new effects volume clicks at that volume, so the player hears what was chosen.
            _volumes = overlay.SettingsPanel.GetComponent<VolumeSettings>();
            _volumes?.EffectsSettled += _onClick;
        }
    }

    protected override void OnDestroyed()
    {
        Listen(null);
        if (_volumes is not null && _onClick is not null)
        {
            _volumes.EffectsSettled -= _onClick;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!army.Alive())
        {
            return;
        }
        var change = _roster.Look();
        if (_failed || _won)
        {
            return;
        }
        if (change.Joins > 0)
        {
            _pops.Add(change.Joins);
            _sinceJoin = 0f;
        }
        _hits.Add(change.Hits);
        _falls.Add(change.Falls);
    }

    protected override void OnFrame()
    {
        var dt = Time.RealDeltaTime;
        WatchRun();
        WatchCards();
        PlayBursts(dt);
        if (_jingleIn >= 0f)
        {
            _jingleIn -= dt;
            if (_jingleIn < 0f)
            {
                Sound(GameSounds.Win, EndVolume, exact: true);
            }
        }
    }

    protected override void OnLateFrame()
    {
        if (_clicks > 0)
        {
            _clicks = 0;
            Sound(GameSounds.Click, ClickVolume);
            hapticManager?.TriggerSelection();
        }
        if (_coinClicked)
        {
            _coinClicked = false;
            Sound(GameSounds.CoinSound, ClickVolume);
        }
    }

    private void WatchRun()
    {
        if (!_running && leader.Alive() && leader.IsRunning)
        {
            _running = true;
            Sound(GameSounds.Go, ClickVolume);
            hapticManager?.TriggerLightImpact();
        }
        if (!army.Alive())
        {
            return;
        }
        if (!_failed && _failedTold)
        {
            _failed = true;
            ClearBursts();
            DuckMusic();
            Sound(GameSounds.Fail, EndVolume, exact: true);
            hapticManager?.TriggerFailure();
            effects?.PlayFail();
            return;
        }
        if (_failed || _won)
        {
            return;
        }
        if (!_levelEnd && _levelEndTold)
        {
            _levelEnd = true;
            Sound(GameSounds.Whoosh, CardVolume);
            hapticManager?.TriggerMediumImpact();
        }
        if (_wonTold)
        {
            _won = true;
            ClearBursts();
            DuckMusic();
            Sound(GameSounds.Splash, EndVolume);
            _jingleIn = JingleDelay;
            hapticManager?.TriggerSuccess();
            var p = army.Transform.Position;
            effects?.PlayWin(new Vector3(p.X, 0f, p.Z));
        }
    }

    private void WatchCards()
    {
        if (overlay is null)
        {
            return;
        }
        var win = overlay.WinPanel.GameObject.ActiveSelf;
        var fail = overlay.FailPanel.GameObject.ActiveSelf;
        if ((win && !_winCard) || (fail && !_failCard))
        {
            Sound(GameSounds.Whoosh, CardVolume);
        }
        _winCard = win;
        _failCard = fail;
    }

    private void PlayBursts(float dt)
    {
        _sinceJoin += dt;
        if (_sinceJoin > StreakSeconds)
        {
            _streak = 0;
        }
        _lightWait -= dt;
        _mediumWait -= dt;
        if (_pops.Next(dt))
        {
            // Each pop of a streak a little higher, as a run of pickups climbs.
            var pop = Sound(GameSounds.Collect, PopVolume);
            if (pop is not null)
            {
                pop.Pitch *= 1f + (0.045f * Math.Min(_streak, 12));
            }
            _streak++;
            if (_lightWait <= 0f)
            {
                _lightWait = 0.12f;
                hapticManager?.TriggerLightImpact();
            }
        }
        if (_hits.Next(dt))
        {
            Sound(GameSounds.Hit, HitVolume);
            if (_mediumWait <= 0f)
            {
                _mediumWait = 0.15f;
                hapticManager?.TriggerMediumImpact();
            }
        }
        if (_falls.Next(dt))
        {
            Sound(GameSounds.Fall, FallVolume);
            hapticManager?.TriggerWarning();
        }
    }

    private void ClearBursts()
    {
        _pops.Clear();
        _hits.Clear();
        _falls.Clear();
    }

    private void DuckMusic()
    {
        if (audioManager.Alive() && audioManager.BackgroundMusic is { } music && music.Alive())
        {
            music.Volume = DuckedMusic;
        }
    }

    /// <summary>Plays a sound by name: at a touch of random pitch for effects, at its own for the jingles.</summary>
    private Audio? Sound(string name, float volume, bool exact = false)
    {
        if (!audioManager.Alive())
        {
            return null;
        }
        return exact ? audioManager.Play(name, volume) : audioManager.PlaySfx(name, volume);
    }

    /// <summary>Listens to the army the feel was given; it may be set after the feel is made, so asked again at the start.</summary>
    private void Listen() => Listen(army);

    private void Listen(ExampleArmy? to)
    {
        _roster.Watch(to);
        if (ReferenceEquals(to, _heard))
        {
            return;
        }
        if (_heard is { } old)
        {
            old.LevelEndReached -= _onLevelEnd;
            old.RunWon -= _onWon;
            old.RunFailed -= _onFailed;
        }
        _heard = to;
        if (to is not null)
        {
            to.LevelEndReached += _onLevelEnd;
            to.RunWon += _onWon;
            to.RunFailed += _onFailed;
        }
    }

    private void CollectButtons(Transform t)
    {
        if (t.GameObject.GetComponent<Button>() is { } button)
        {
            _buttons.Add(button);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectButtons(t.GetChild(i));
        }
    }
}
