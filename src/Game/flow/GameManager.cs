using System.Numerics;
using OrbLegion.Platform;
using Vesk.Analytics;
using Vesk.BaseBehaviour.sing;

namespace Vesk.Base;

/// <summary>
/// Decides which level is played: every level template is instantiated at load, the one for the
/// stored level number is shown (a random one once the player is past the last), and a level
/// ends by reloading the scene with the number raised (next level) or unchanged (retry).
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public int levelID;
    public List<LevelData> levels = [];
    public List<GameObject> levelGoList = [];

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

    /// <summary>Instantiates every level template at the origin, in list order, as it was saved.</summary>
    public void PoolingLevels()
    {
        foreach (var entry in levels)
        {
            levelGoList.Add(Instantiate(entry.level!.levelGO!, Vector3.Zero, Quaternion.Identity));
        }
    }

    /// <summary>Reports the level start, shows the one level object for <see cref="levelID"/> and rebuilds the navigation data for it.</summary>
    public void OpenNewLevel()
    {
        AnalyticsManager.Instance!.StartLevel(levelID);
        for (var i = 0; i < levels.Count; i++)
        {
            levelGoList[i].SetActive(false);
        }
        if (levelGoList.Count == 0)
        {
            Log.Warning("GameManager has no level templates: there is no level to show.");
        }
        else
        {
            // A negative stored number (a hand-edited file) plays the first level; the number itself stays as stored.
            var index = levelID < levels.Count ? Math.Max(levelID, 0) : Random.Range(0, levelGoList.Count);
            levelGoList[index].SetActive(true);
        }
        surface?.BuildNavMesh();
    }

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
