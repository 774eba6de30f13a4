using OrbLegion.Platform.Raylib;

namespace OrbLegion.Showcase;

/// <summary>The showcase in a window: the menu and its pages on a desktop host, with the command line's screenshot and frame limit.</summary>
public sealed class ShowcaseApp : IDisposable
{
    private readonly ShowcaseOptions _options;
    private readonly DesktopHost _host;

    public ShowcaseApp(IReadOnlyList<IShowcaseScene> scenes, ShowcaseOptions options)
    {
        _options = options;
        _host = new DesktopHost(DesktopHost.CreateServices(seed: 7), "Orb Legion Showcase");
        _host.AfterFrame = AfterFrame;
        Menu = new ShowcaseMenu(scenes, _host.Load, options.ClickLog);
        Menu.Show(options.Scene is { } name ? ShowcasePages.Find(scenes, name) : null);
    }

    public ShowcaseMenu Menu { get; }

    public void Run() => _host.Run();

    private void AfterFrame(DesktopHost host)
    {
        if (_options.Screenshot is { } shot && host.FrameCount == _options.Frames - 1)
        {
            host.SaveScreenshot(shot);
            var stats = host.Renderer.Stats;
            Console.WriteLine($"frame {host.FrameCount}: {stats.DrawCalls} draw calls, {stats.Instances} instances, {stats.Shadows} shadows, {stats.Particles} particles");
        }
        if (_options.Frames is { } frames && host.FrameCount > frames)
        {
            host.Close();
        }
    }

    public void Dispose() => _host.Dispose();
}
