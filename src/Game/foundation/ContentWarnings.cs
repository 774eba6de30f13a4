using OrbLegion.Platform;

namespace OrbLegion.Game;

/// <summary>
/// A content error (a template without a part, an empty palette) is reported once per scene load,
/// not once per ball or per step, so the log still shows what else went wrong.
/// </summary>
public sealed class ContentWarnings : SceneService
{
    private readonly HashSet<string> _seen = [];

    /// <summary>Writes <paramref name="text"/> as a warning unless this <paramref name="key"/> was reported already.</summary>
    public static void Once(Component reporter, string key, string text)
    {
        if (reporter.Scene.GetService<ContentWarnings>()._seen.Add(key))
        {
            reporter.Scene.Log.Warning(text);
        }
    }
}
