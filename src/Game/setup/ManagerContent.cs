using OrbLegion.Game.Feel;
using OrbLegion.Platform;
using Vesk.Analytics;
using Vesk.Audio;
using Vesk.Base;
using Vesk.coinSystem.Data;
using Vesk.coinSystem.Manager;
using Vesk.haptic;
using Vesk.Quality;
using Vesk.SObjects;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Setup;

/// <summary>
/// Builds the scene's managers, one object each (the coin manager shares its object with its
/// coin data), with every scene value they take: the level list, the coins a won level is worth,
/// the sound templates and pool sizes.
/// </summary>
public static class ManagerContent
{
    /// <summary>Coins a won level is worth before the reward multiplier.</summary>
    public const int DefaultLevelEndCoin = 25;

    /// <summary>
    /// Builds the managers into <paramref name="scene"/>; <paramref name="levelTemplates"/> are the
    /// levels in play order. A tool that must leave the player's preferences alone passes its own
    /// <paramref name="store"/>; the game passes none and uses the host's.
    /// </summary>
    public static Managers Build(Scene scene, IReadOnlyList<Template> levelTemplates, int levelEndCoin = DefaultLevelEndCoin, GameSounds? sounds = null, IPreferenceStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levelTemplates);
        var audio = sounds ?? GameSounds.Shared;
        var game = scene.CreateObject("GameManager").AddComponent(new GameManager
        {
            levels = [.. levelTemplates.Select(t => new LevelData { level = new Level { levelGO = t } })],
        });
        var progression = scene.CreateObject("PlayerProgression").AddComponent(new PlayerProgression { store = store });
        var coinObject = scene.CreateObject("CoinManager");
        coinObject.AddComponent<CoinData>();
        var coins = coinObject.AddComponent<CoinManager>();
        var ui = scene.CreateObject("UIManager").AddComponent(new UIManager { levelEndCoin = levelEndCoin });
        var effects = audio.Effects();
        var audioManager = scene.CreateObject("AudioManager").AddComponent(new AudioManager
        {
            BackgroundMusicTemplate = audio.MusicTemplate(),
            audioClipPrefabs = [.. effects.Select(e => e.Template)],
            amountToBuffer = [.. effects.Select(e => e.Buffer)],
        });
        var haptics = scene.CreateObject("HapticManager").AddComponent<HapticManager>();
        var optimizer = scene.CreateObject("SimpleOptimizer").AddComponent(new SimpleOptimizer { settings = QualityAsset() });
        var analytics = scene.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        return new Managers(game, progression, coins, ui, audioManager, haptics, optimizer, analytics);
    }

    /// <summary>
    /// The game's quality settings: soft shadows of high resolution out to 60 units, four samples
    /// of anti-aliasing, billboards (the army's counter) facing the camera.
    /// </summary>
    public static ZavikQualitySettings QualityAsset() => new()
    {
        anisotropicFiltering = AnisotropicFiltering.Enable,
        antiAliasing = 4,
        softParticles = false,
        realtimeReflectionProbes = false,
        billboardsFaceCameraPosition = true,
        shadowmaskMode = ShadowmaskMode.DistanceShadowmask,
        shadows = ShadowQuality.All,
        shadowResolution = ShadowResolution.High,
        shadowProjection = ShadowProjection.StableFit,
        shadowDistance = 60,
        shadowNearPlaneOffset = 3,
        shadowCascades = 2,
        skinWeights = SkinWeights.TwoBones,
        asyncUploadTimeSlice = 2,
        asyncUploadBufferSize = 16,
    };
}
