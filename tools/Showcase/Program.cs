using OrbLegion.Platform.Raylib;
using OrbLegion.Showcase;

// The showcase: a window that lists every showcase scene and opens the one clicked.
//   --scene NAME        open that scene directly
//   --click-log PATH    also append every click of the menu to PATH
//   --screenshot PATH   write a PNG after --frames frames (default 90), then quit
//   --frames N          quit after N frames
ShowcaseOptions options;
try
{
    options = ShowcaseOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: showcase [--scene NAME] [--click-log PATH] [--screenshot PATH] [--frames N]");
    return 2;
}

var scenes = ShowcasePages.Discover();
if (options.Scene is { } wanted && ShowcasePages.Find(scenes, wanted) is null)
{
    Console.Error.WriteLine($"No showcase scene named '{wanted}'. Scenes: {string.Join(", ", scenes.Select(s => s.Name))}");
    return 2;
}

try
{
    using var app = new ShowcaseApp(scenes, options);
    app.Run();
}
catch (GraphicsUnavailableException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}
return 0;
