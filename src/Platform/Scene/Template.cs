namespace OrbLegion.Platform;

/// <summary>
/// A named factory of an object tree. <see cref="Build"/> fills a fresh root object (adds
/// components, children, values); the scene runs the tree's hooks only after it is complete.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>The name its instances get, made once: a holder of hundreds of slots is refilled at once.</summary>
    internal string CloneName => field ??= Name + "(Clone)";

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
