using OrbLegion.Platform.Raylib;
using OrbLegion.Showcase;

// The showcase: a window that lists every showcase scene and opens the one clicked; --help lists its options.
var scenes = ShowcasePages.Discover();
var (options, exit) = ShowcaseOptions.Read(args, scenes, Console.Out, Console.Error);
if (options is null)
{
    return exit;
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
return ShowcaseOptions.Ok;
