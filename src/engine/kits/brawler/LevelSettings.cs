namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>The settings of a fight level: its waves and the scene loaded after it, if any.</summary>
public sealed class LevelSettings
{
    public List<Wave> waves = new();

    /// <summary>Set: this scene is loaded when the last wave is cleared, instead of showing "LevelComplete".</summary>
    public string nextScene = "";

    /// <summary>Share of the fighter's hit points given back when a wave is down and another follows (a breather).</summary>
    public float healBetweenWaves = 0.25f;

    public int TotalEnemies
    {
        get
        {
            int n = 0;
            for (int i = 0; i < waves.Count; i++)
                n += Math.Max(0, waves[i].count);
            return n;
        }
    }
}
