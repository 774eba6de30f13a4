using System.Numerics;
using OrbLegion.Game.Feel;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Feel;

/// <summary>
/// The test course as a whole game scene, heard through a recording audio device and felt through
/// the host's recording haptics, with the settings switches stored as a test wants them (a fresh
/// store has both off).
/// </summary>
internal sealed class FeelStage
{
    private FeelStage(Stage stage, RecordingAudioDevice audio)
    {
        Stage = stage;
        Audio = audio;
    }

    public Stage Stage { get; }
    public RecordingAudioDevice Audio { get; }
    public Scene Scene => Stage.Scene;
    public ExampleArmy Army => Stage.Army;
    public GameFeel Feel => Scene.FindFirst<GameFeel>()!;
    public RunEndEffects Effects => Feel.effects!;
    public GameOverlay Overlay => Stage.Overlay!;

    public static FeelStage Start(bool sound = true, bool vibration = true, int balls = 20)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Sound", sound ? 1 : 0);
        prefs.SetInt("Vibration", vibration ? 1 : 0);
        var audio = new RecordingAudioDevice();
        var stage = Stage.Game(balls, store: prefs, configure: b => b.Set<IAudioDevice>(audio));
        stage.Advance(2);
        return new FeelStage(stage, audio);
    }

    /// <summary>Haptic effects of <paramref name="kind"/> asked for so far.</summary>
    public int Felt(HapticKind kind) => Stage.Host.Haptics.Requests.Count(r => r == HapticRequest.Haptic(kind));

    public int FeltAny => Stage.Host.Haptics.Requests.Count(r => r.Type == HapticRequestType.Haptic);

    /// <summary>Forgets what was heard and felt so far.</summary>
    public FeelStage Forget()
    {
        Audio.Clear();
        Stage.Host.Haptics.Clear();
        return this;
    }

    /// <summary>Loose balls dropped onto the army where it stands: they join in the next steps.</summary>
    public FeelStage DropLooseBalls(int count)
    {
        var at = Army.Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var offset = new Vector3(((i % 5) - 2) * 0.15f, 0f, ((i / 5) - 2) * 0.15f);
            Scene.Instantiate(Stage.Kit.LooseBall, new Vector3(at.X, Stage.Top + ArmyTemplates.BallRadius, at.Z) + offset, Quaternion.Identity);
        }
        return this;
    }

    public FeelStage Seconds(double seconds)
    {
        Stage.Seconds(seconds);
        return this;
    }
}
