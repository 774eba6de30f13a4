using OrbLegion.Platform;

namespace OrbLegion.Showcase;

/// <summary>
/// One page of the showcase: a scene that shows one engine piece on its own. Every public class
/// of this assembly that implements it is listed, by <see cref="Name"/>.
/// </summary>
public interface IShowcaseScene
{
    string Name { get; }

    void Build(Scene scene);
}
