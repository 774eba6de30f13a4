namespace OrbLegion.Platform.Tests.Support;

/// <summary>Small scene builders shared by the engine tests.</summary>
public static class Scenes
{
    /// <summary>A host over a scene of probes named as given, all writing to <paramref name="journal"/>.</summary>
    public static HeadlessHost Probes(List<string> journal, params string[] names) =>
        new(s =>
        {
            foreach (var n in names)
            {
                s.CreateObject(n).AddComponent(new Probe { Journal = journal });
            }
        });

    public static HeadlessHost Empty() => new(_ => { });

    /// <summary>Adds a probe on a new object at runtime (hooks run at once, as for any live object).</summary>
    public static Probe AddProbe(this Scene scene, string name, List<string> journal, Transform? parent = null) =>
        scene.CreateObject(name, parent).AddComponent(new Probe { Journal = journal });
}
