using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests;

public class DebugLogTests
{
    [Fact]
    public void Lines_reach_the_buffer_and_the_file_and_the_buffer_keeps_only_the_newest()
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        using (var sink = new FileLogSink(folder.File("log.txt")))
        {
            log.AddSink(sink);
            log.Message("FOUND GROUND!");
            log.Warning("Failed!");
        }
        Assert.Equal([new LogLine(LogLevel.Message, "FOUND GROUND!"), new LogLine(LogLevel.Warning, "Failed!")], log.Lines);
        Assert.Equal(["FOUND GROUND!", "warning: Failed!"], File.ReadAllLines(folder.File("log.txt")));

        for (var i = 0; i < DebugLog.Capacity; i++)
        {
            log.Message($"line {i}");
        }
        Assert.Equal(DebugLog.Capacity, log.Lines.Count);
        Assert.False(log.Contains("FOUND GROUND!"));
        Assert.Equal($"line {DebugLog.Capacity - 1}", log.Lines.Last().Text);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var host = Scenes.Empty();
        var button = host.Scene.CreateObject("Claim Button");
        var clicks = new UiEvent();
        var ran = new List<int>();
        clicks.AddListener(() => ran.Add(1));
        clicks.AddListener(() => throw new InvalidOperationException("no coins"));
        clicks.AddListener(() => ran.Add(3));
        clicks.Invoke(button, "click");
        Assert.Equal([1, 3], ran);
        Assert.Contains(host.Log.Warnings, w => w.Contains("'Claim Button'") && w.Contains("click") && w.Contains("no coins"));
    }
}
