namespace OrbLegion.Showcase;

/// <summary>The showcase's pages: every public class of this assembly that implements <see cref="IShowcaseScene"/>.</summary>
public static class ShowcasePages
{
    /// <summary>Every page, by name.</summary>
    public static List<IShowcaseScene> Discover() =>
        [.. typeof(IShowcaseScene).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.IsPublic && typeof(IShowcaseScene).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IShowcaseScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.OrdinalIgnoreCase)];

    /// <summary>The page of that name, in any case, or none.</summary>
    public static IShowcaseScene? Find(IEnumerable<IShowcaseScene> pages, string name) =>
        pages.FirstOrDefault(s => s.Name.Equals(name, StringComparison.OrdinalIgnoreCase));
}
