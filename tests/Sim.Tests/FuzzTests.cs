using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;
using OrbLegion.Sim.Proof;

namespace OrbLegion.Sim.Tests;

/// <summary>The input fuzz: 20,000 random inputs reach every panel, its buttons and its sliders, and find nothing wrong.</summary>
public sealed class FuzzTests : IDisposable
{
    private static readonly LevelFile[] Levels = LevelReader.LoadShipped().Levels.ToArray();

    private readonly string _data = Directory.CreateTempSubdirectory("orb-legion-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Twenty_thousand_events_reach_every_panel_and_its_buttons_and_find_no_fault()
    {
        var output = new StringWriter();
        var fuzz = new InputFuzz(Levels, _data, seed: 1, output);
        var passed = fuzz.Run(20_000);
        var text = output.ToString();
        Assert.True(passed, text);
        Assert.True(fuzz.Events >= 20_000, text);
        Assert.Equal(0, fuzz.Log.ExceptionCount);
        foreach (var screen in Enum.GetValues<FuzzScreen>())
        {
            Assert.True(fuzz.Visits.GetValueOrDefault(screen) > 0, $"never on {screen}\n{text}");
        }
        // PLAY is left out: its press starts the run before its click can land, as the game has it.
        foreach (var button in new[] { "shop", "shop close", "shop buy", "settings", "settings cover", "vibration", "sound", "music volume", "effects volume", "claim", "no thanks", "skip", "retry", "watch", "resume", "quit" })
        {
            Assert.True(fuzz.Clicks.GetValueOrDefault(button) > 0, $"{button} never clicked\n{text}");
        }
        // The shop's tabs and its twelve tiles share its visits: a tab and a tile, whichever.
        Assert.True(fuzz.Clicks.Where(c => c.Key is "shop balls" or "shop effects" or "shop water").Sum(c => c.Value) > 0, $"no shop tab clicked\n{text}");
        Assert.True(fuzz.Clicks.Where(c => c.Key.StartsWith("shop tile ", StringComparison.Ordinal)).Sum(c => c.Value) > 0, $"no shop tile clicked\n{text}");
        // Quits and the window's close ended launches; the next ones started on what was stored.
        Assert.True(fuzz.Launches > 1, text);
    }
}

/// <summary>Each check of the fuzz catches the fault it is there for, planted in the scene; and a seed sends the same inputs each time.</summary>
public sealed class FuzzCheckTests : IDisposable
{
    private static readonly LevelFile[] Levels = LevelReader.LoadShipped().Levels.ToArray();

    private readonly string _data = Directory.CreateTempSubdirectory("orb-legion-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Throws when R goes down.</summary>
    private sealed class ThrowsOnR : Behaviour
    {
        protected override void OnFrame()
        {
            if (Input.GetKeyDown(Key.R))
            {
                throw new InvalidOperationException("planted");
            }
        }
    }

    /// <summary>Goes a million times as far as the pointer: a huge pointer overflows it.</summary>
    private sealed class FollowsThePointerBlindly : Behaviour
    {
        protected override void OnFrame() => Transform.Position = new Vector3(Input.MousePosition.X * 1e6f, 0f, 0f);
    }

    /// <summary>Stops game time when R goes down, with no pause card to bring it back.</summary>
    private sealed class FreezesOnR : Behaviour
    {
        protected override void OnFrame()
        {
            if (Input.GetKeyDown(Key.R))
            {
                Time.TimeScale = 0f;
            }
        }
    }

    /// <summary>Pauses again whenever the game resumes: the pause card cannot be left.</summary>
    private sealed class KeepsPaused : Behaviour
    {
        internal PauseMenu? Menu;
        private bool _seen;

        protected override void OnLateFrame()
        {
            _seen |= Menu!.IsPaused;
            if (_seen && !Menu.IsPaused)
            {
                Menu.Pause();
            }
        }
    }

    /// <summary>Holds the leader where it is: the run never reaches its end.</summary>
    private sealed class StopsTheLeader : Behaviour
    {
        internal Vesk.Runner.CleanPlayer? Leader;

        protected override void OnFrame() => Leader!.speed = 0f;
    }

    public static TheoryData<string, string> Plants => new()
    {
        { "throws", "an exception: ThrowsOnR on 'Plant' threw in OnFrame: InvalidOperationException: planted" },
        { "overflows", "not a finite pose: 'Plant'" },
        { "freezes", "game time stands still with no pause card to resume it" },
        { "keeps paused", "the Paused screen cannot be left" },
        { "stops the leader", "the run has not ended after 30 s of game time" },
    };

    [Theory]
    [MemberData(nameof(Plants))]
    public void A_planted_fault_is_found_and_told_with_the_inputs_before_it(string plant, string found)
    {
        var output = new StringWriter();
        var fuzz = new InputFuzz(Levels, _data, seed: 2, output)
        {
            RunSeconds = 30f,
            AfterLoad = session =>
            {
                var go = session.Scene.CreateObject("Plant");
                Behaviour planted = plant switch
                {
                    "throws" => new ThrowsOnR(),
                    "overflows" => new FollowsThePointerBlindly(),
                    "freezes" => new FreezesOnR(),
                    "keeps paused" => new KeepsPaused { Menu = session.Game.Pause },
                    _ => new StopsTheLeader { Leader = session.Game.Player.Leader },
                };
                go.AddComponent(planted);
            },
        };
        Assert.False(fuzz.Run(40_000));
        Assert.Contains(found, fuzz.Fault, StringComparison.Ordinal);
        Assert.Contains("the last inputs:", fuzz.Fault, StringComparison.Ordinal);
        Assert.Contains("fuzz: FAULT after ", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seed_sends_the_same_inputs()
    {
        string Fuzz(int seed)
        {
            var data = Directory.CreateTempSubdirectory("orb-legion-fuzz-").FullName;
            try
            {
                var output = new StringWriter();
                new InputFuzz(Levels, data, seed, output).Run(600);
                return output.ToString().Replace(data, "DATA", StringComparison.Ordinal);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Assert.Equal(Fuzz(5), Fuzz(5));
        Assert.NotEqual(Fuzz(5), Fuzz(6));
    }
}
