using OrbLegion.Showcase;

// Until the window arrives: list the scenes there are to look at.
foreach (var t in typeof(IShowcaseScene).Assembly.GetTypes().Where(t => t.IsClass && typeof(IShowcaseScene).IsAssignableFrom(t)))
{
    Console.WriteLine(((IShowcaseScene)Activator.CreateInstance(t)!).Name);
}
