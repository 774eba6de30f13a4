using System.Numerics;
using OrbLegion.Game.Autoplay;
using OrbLegion.Game.Feel;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Shop;
using OrbLegion.Game.Teaching;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>
/// The game scene, built in one place: the navigation surface, every manager with the levels in
/// play order, the overlay with every panel, the player object on the start of the course and
/// the camera rig, the game's feel, and the pause over it all. The desktop game, the tools and the
/// tests all build this one scene.
/// </summary>
public sealed class GameScene
{
    /// <summary>Balls the army starts every level with.</summary>
    public const int StartAmount = 12;

    /// <summary>Where the leader stands at the start of every level: x 0, z 0, on the start's ground.</summary>
    public static readonly Vector3 Start = new(0f, PieceReader.DefaultGroundTop + 0.5f, 0f);

    private GameScene(CourseKit kit, NavSurface surface, Managers managers, GameOverlay overlay, PlayerRig player, CameraRig cameras, GameFeel feel, PauseMenu pause, TeachingContent teaching, WatchOffer watch, Shopfront shop)
    {
        Watch = watch;
        Shop = shop;
        Teaching = teaching;
        Feel = feel;
        Pause = pause;
        Kit = kit;
        Surface = surface;
        Managers = managers;
        Overlay = overlay;
        Player = player;
        Cameras = cameras;
    }

    public CourseKit Kit { get; }
    public NavSurface Surface { get; }
    public Managers Managers { get; }
    public GameOverlay Overlay { get; }
    public PlayerRig Player { get; }
    public CameraRig Cameras { get; }
    public PauseMenu Pause { get; }

    /// <summary>The hints about course pieces and the first level's hand.</summary>
    public TeachingContent Teaching { get; }

    /// <summary>Sound, haptics, the run's end effects and the sky.</summary>
    public GameFeel Feel { get; }

    /// <summary>The fail card's watch: the bot's run of the level, played in the game's place.</summary>
    public WatchOffer Watch { get; }

    /// <summary>The shop, the looks it puts on the scene, and the stars on the win card.</summary>
    public Shopfront Shop { get; }

    /// <summary>
    /// Builds the scene for <paramref name="levels"/> (checked files, in play order).
    /// <paramref name="store"/> keeps a tool's progress apart from the player's; the game passes none.
    /// </summary>
    public static GameScene Build(Scene scene, IReadOnlyList<LevelFile> levels, IPreferenceStore? store = null, int startAmount = StartAmount)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        var prefs = store ?? scene.Host.Get<IPreferenceStore>();
        var wardrobe = new Wardrobe(prefs, scene.Log);
        var palette = Palette.BallMaterials();
        var kit = new CourseKit(palette);
        // Before anything is built with them: the confetti and the bursts take their colours.
        Dresser.Dress(wardrobe, palette, kit.PoolWater, kit.PoolFloor);
        // Before the managers: the game manager finds the surface as it is created.
        var surface = scene.CreateObject("Navigation").AddComponent(new NavSurface
        {
            WalkableLayers = 1 << GameLayers.Ground,
            AgentRadius = ArmyTemplates.BallRadius,
        });
        // Before the managers too: the music starts as its manager is made, at the volume stored.
        SoundVolumes.ApplyStored(scene.Host, prefs);
        // The level's worth grows with the level about to be played (a negative stored number plays the first).
        var worth = LevelReward.Worth(Vesk_UIPack.Scripts.Concretes.UIManager.ShownLevel(Math.Max(prefs.GetInt(Vesk.Base.PlayerProgression.LevelIDKey), 0)));
        var managers = ManagerContent.Build(scene, LevelTemplates.FromFiles(levels, kit), worth, store: store);
        var overlay = OverlayContent.Build(scene, managers.UI.levelEndCoin);
        var player = PlayerRig.Build(scene, Start, startAmount, palette);
        var cameras = CameraRig.Build(scene, player);
        var feel = GameFeel.Attach(scene, player.Army, player.Leader, managers.Audio, managers.Haptics, overlay);
        SkyContent.Build(scene);
        var teaching = TeachingContent.Build(overlay.Canvas, player.Leader, player.Army);
        var pause = PauseContent.Build(scene, overlay.SettingsPanel, player.Leader, winPanel: overlay.WinPanel, failPanel: overlay.FailPanel);
        var pars = levels.Select(l => StarRating.Par(l.Name, startAmount + l.LooseBallCount)).ToList();
        var shop = Shopfront.Build(scene, wardrobe, overlay, player.Army, player.Leader, pause, palette, kit.PoolWater, kit.PoolFloor, pars);
        // The watched run is this same scene, built anew in a scene of its own from a copy of the stored values.
        var watch = WatchOffer.Attach(overlay.WatchButton, other => Watched(Build(other, levels, startAmount: startAmount)), store);
        return new GameScene(kit, surface, managers, overlay, player, cameras, feel, pause, teaching, watch, shop);
    }

    private static WatchedGame Watched(GameScene game) =>
        new(game.Player.Army, game.Player.Leader, game.Overlay.WinPanel, game.Overlay.FailPanel, game.Overlay.Canvas);

    /// <summary>A scene builder for a host: the game scene of <paramref name="levels"/>, built anew at every load.</summary>
    public static SceneBuilder Builder(IReadOnlyList<LevelFile> levels, IPreferenceStore? store = null, int startAmount = StartAmount) =>
        scene => Build(scene, levels, store, startAmount);
}
