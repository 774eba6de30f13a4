using System.Numerics;
using OrbLegion.Platform;
using Vesk.Analytics;
using Vesk.BaseBehaviour.sing;

namespace Vesk.Base;

/// <summary>
/// Decides which level is played: the level for the stored level number is instantiated at load
/// and shown (a random one once the player is past the last), the others are left unmade, and a
/// level ends by reloading the scene with the number raised (next level) or unchanged (retry).
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public int levelID;
    public List<LevelData> levels = [];

    /// <summary>The level objects by place in <see cref="levels"/>; null for a level this load has not made.</summary>
    public List<GameObject?> levelGoList = [];

#pragma warning disable IDE0052 // Kept as the manager's own reference; the game reaches it through Instance.
    private GameManager? _instance;
#pragma warning restore IDE0052
    private NavSurface? surface;

    protected override void OnCreated()
    {
        base.OnCreated();
        surface = FindFirst<NavSurface>();
        Input.MultiTouchEnabled = false;
        _instance = Instance;
        PlayerProgression.Instance!.GetLevelID();
        PoolingLevels();
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        OpenNewLevel();
    }

    /// <summary>
    /// A slot for every level, and the level <see cref="levelID"/> names instantiated at the origin.
    /// Only that one: a scene shows one level until it reloads, and a level left unmade draws
    /// nothing from the run's random numbers. Past the last level the one drawn at random is made
    /// when it is drawn.
    /// </summary>
    public void PoolingLevels()
    {
        levelGoList.Clear();
        levelGoList.AddRange(Enumerable.Repeat<GameObject?>(null, levels.Count));
        if (levelID < levels.Count && levels.Count > 0)
        {
            MakeLevel(StoredIndex());
        }
    }

    /// <summary>Reports the level start, shows the one level object for <see cref="levelID"/> and rebuilds the navigation data for it.</summary>
    public void OpenNewLevel()
    {
        AnalyticsManager.Instance!.StartLevel(levelID);
        foreach (var made in levelGoList)
        {
            made?.SetActive(false);
        }
        if (levels.Count == 0)
        {
            Log.Warning("GameManager has no level templates: there is no level to show.");
        }
        else
        {
            var index = levelID < levels.Count ? StoredIndex() : Random.Range(0, levels.Count);
            MakeLevel(index).SetActive(true);
        }
        surface?.BuildNavMesh();
    }

    // A negative stored number (a hand-edited file) plays the first level; the number itself stays as stored.
    private int StoredIndex() => Math.Max(levelID, 0);

    private GameObject MakeLevel(int index) =>
        levelGoList[index] ??= Instantiate(levels[index].level!.levelGO!, Vector3.Zero, Quaternion.Identity);

    private void LoadLevel() => OpenNewLevel();

    /// <summary>Raises and stores the level number, then reloads the scene at the end of this frame.</summary>
    public void NextLevel()
    {
        // A hand-edited number at the top of the range stays there: wrapped to the bottom, it would show the first level ever after.
        if (levelID < int.MaxValue)
        {
            levelID++;
        }
        PlayerProgression.Instance!.SetLevelID();
        Scene.RequestReload();
    }

    /// <summary>Reloads the scene at the end of this frame; nothing is stored.</summary>
    public void ReloadScene() => Scene.RequestReload();
}
