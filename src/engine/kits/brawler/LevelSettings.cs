namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>The settings of a fight level: its waves and the scene loaded after it, if any.</summary>
public sealed class LevelSettings
{
    public List<Wave> waves = new();

    /// <summary>Set: this scene is loaded when the last wave is cleared, instead of showing "LevelComplete".</summary>
    public string nextScene = "";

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
