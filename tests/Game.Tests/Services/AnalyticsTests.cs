using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void A_first_launch_reports_a_start_without_a_level_then_one_with_level_0()
    {
        var flow = FlowScene.Start();
        Assert.Equal([AnalyticsEvent.GameStarted(null), AnalyticsEvent.GameStarted("0")], flow.Host.Analytics.Events);
    }

    [Fact]
    public void A_load_a_fail_and_a_retry_report_in_order_with_one_finish_per_failed_visit()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("levelID", 2);
        var flow = FlowScene.Start(prefs: prefs);
        flow.Managers.UI.OpenFailPanel();
        // The fail staging asking again while the panel shows reports nothing more.
        flow.Managers.UI.OpenFailPanel();
        flow.Advance();
        flow.Tap(flow.Overlay.FailPanel.retryButton!).Advance();
        AnalyticsEvent[] expected =
        [
            AnalyticsEvent.GameStarted(null),
            AnalyticsEvent.GameStarted("2"),
            AnalyticsEvent.GameFinished(false, 0f, "2"),
            AnalyticsEvent.GameStarted(null),
            AnalyticsEvent.GameStarted("2"),
        ];
        Assert.Equal(expected, flow.Host.Analytics.Events);
        Assert.Null(flow.Host.Analytics.Events[2].Properties);
    }

    [Fact]
    public void A_win_reports_nothing_until_the_next_level_starts()
    {
        var flow = FlowScene.Start();
        flow.Managers.UI.OpenWinPanel();
        flow.Advance(10);
        Assert.Equal(2, flow.Host.Analytics.Events.Count);
        flow.Tap(flow.Overlay.WinPanel.noThanksButton!).Advance();
        Assert.Equal([AnalyticsEvent.GameStarted(null), AnalyticsEvent.GameStarted("1")], flow.Host.Analytics.Events.Skip(2));
    }

    [Fact]
    public void Numbers_go_out_in_the_invariant_form_whatever_the_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            var odd = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            odd.NumberFormat.NegativeSign = "~";
            System.Globalization.CultureInfo.CurrentCulture = odd;
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("levelID", -3);
            prefs.SetInt("CoinCount", -40);
            var flow = FlowScene.Start(prefs: prefs);
            Assert.Equal("-3", flow.Host.Analytics.Events[1].Level);
            Assert.Equal("Level -2", flow.LevelText);
            Assert.Equal("-40", flow.Overlay.CoinPanel.text!.Text);
            flow.Log.Clear();
            flow.Managers.Coins.AddCoin(-5);
            Assert.Equal(["-45", "-45", "-45"], flow.Log.Lines.Select(l => l.Text));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_events_go_to_the_analytics_file_as_json_lines_and_never_to_the_debug_log()
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        var sink = new FileAnalyticsSink(folder.File("analytics.jsonl"), log);
        var flow = FlowScene.Start(configure: b => b.Set<IAnalyticsSink>(sink), log: log);
        flow.Managers.UI.OpenFailPanel();
        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
        Assert.DoesNotContain(flow.Log.Lines, l => l.Text.Contains("game_", StringComparison.Ordinal));
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_never_stops_the_game()
    {
        using var folder = new TempFolder();
        // A file where the sink's folder should be: no event can be written.
        File.WriteAllText(folder.File("blocked"), "");
        var log = new DebugLog();
        var sink = new FileAnalyticsSink(Path.Combine(folder.File("blocked"), "analytics.jsonl"), log);
        var flow = FlowScene.Start(configure: b => b.Set<IAnalyticsSink>(sink), log: log);
        flow.Managers.UI.OpenFailPanel();
        flow.Advance();
        flow.Tap(flow.Overlay.FailPanel.skipButton!).Advance();
        Assert.Equal("Level 2", flow.LevelText);
        Assert.Single(flow.Log.Warnings);
    }
}
