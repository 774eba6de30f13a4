using CsCheck;

namespace OrbLegion.Platform.Tests;

/// <summary>
/// Whatever damage a replay file takes, reading it gives the one documented error (naming the
/// file, on one line) or a replay that plays to its last frame; nothing else is thrown.
/// </summary>
public sealed class ReplayPropertyTests
{
    private const string Good = """
        orb-legion-replay 1
        # The input of a run: where it started, a line a frame, and the hash of where it ended.
        seed 5
        level 2
        screen 540 960
        window focused 0
        stored 3 "levelID"
        stored 250 "coinCount"
        frames
        0 0.016666666666666666 10 20 -
        1 0.016666666666666666 10 20 DH Space:DH
        2 0.016666666666666666 12.5 20 H Space:H Left:D screen=600x1066 window=unfocused,1
        3 0.75 12.5 20 HU Space:U Left:HU window=focused,1
        4 0 -3 1e3 -
        end 5 0123456789abcdef fedcba9876543210

        """;

    private static readonly string[] Words =
    [
        "orb-legion-replay", "seed", "level", "screen", "window", "focused", "unfocused", "stored", "frames", "end",
        "D", "H", "U", "DH", "HU", "Space:", "Left:H", "Right:D", "screen=", "window=", "600x1066", "0123456789abcdef",
    ];

    [Fact]
    public void A_damaged_replay_gives_its_one_error_or_plays()
    {
        TextDamage.Of(Good, Words).Sample(text =>
        {
            Replay replay;
            try
            {
                replay = ReplayReader.Parse(text, "damaged.replay");
            }
            catch (ReplayFileException e)
            {
                Assert.StartsWith("damaged.replay", e.Message, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', e.Message);
                return;
            }
            Play(replay);
        }, iter: 3000);
    }

    [Fact]
    public void A_replay_cut_anywhere_gives_its_one_error_or_plays_the_frames_before_the_cut()
    {
        Gen.Int[0, Good.Length].Sample(cut =>
        {
            Replay replay;
            try
            {
                replay = ReplayReader.Parse(Good[..cut], "cut.replay");
            }
            catch (ReplayFileException e)
            {
                // Only a start cut short cannot play.
                Assert.True(cut <= Good.IndexOf("\nframes\n", StringComparison.Ordinal) + 7, e.Message);
                return;
            }
            Assert.InRange(replay.Frames.Count, 0, 5);
            Play(replay);
        }, iter: 1000);
    }

    private static void Play(Replay replay)
    {
        var player = new ReplayPlayer(replay);
        var host = new HeadlessHost(_ => { }, replay.Start.Seed, configure: player.Configure);
        while (player.TryBeginFrame(host.Services, out var delta))
        {
            host.Input.Then(player.Poll);
            host.AdvanceFrame(delta);
            player.AfterFrame(host.Scene);
        }
        Assert.True(player.IsDone);
        _ = player.EndsAsRecorded(host.Scene);
    }
}
