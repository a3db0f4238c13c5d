using System.Numerics;
using Ironstrike.Game.Scenes.Maps;

namespace Ironstrike.Game.Tests.Scenes;

public class SpawnOrderTests
{
    // A grid seen from a point on it, off it, and with every point at one distance: ties everywhere,
    // where any other sort (a stable one, another pivot) would order the equals differently.
    public static TheoryData<string, Vector3> Fields => new()
    {
        { "from a grid point", new Vector3(3f, 0f, 4f) },
        { "from off the grid", new Vector3(-7.5f, 0f, 2.25f) },
        { "from the middle of a square of equals", new Vector3(4.5f, 0f, 4.5f) },
    };

    /// <summary>The spots keep the exact order the list's own sort by distance gave them, so enemies spawn where they did.</summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void Spots_by_distance_come_in_the_order_of_the_lists_own_sort(string field, Vector3 from)
    {
        var spots = new List<Vector3>();
        for (int z = 0; z < 10; z++)
            for (int x = 0; x < 10; x++)
                spots.Add(new Vector3(x, 0f, z));
        // Some repeats and a scattered tail, as the real field's rows give.
        spots.AddRange(spots.GetRange(20, 15));
        var r = new Random(field.Length);
        for (int i = 0; i < 60; i++)
            spots.Add(new Vector3(r.Next(-20, 20), 0f, r.Next(-20, 20)));
        var expected = new List<Vector3>(spots);
        expected.Sort((a, b) => Vector3.DistanceSquared(a, from).CompareTo(Vector3.DistanceSquared(b, from)));

        var sorted = SpawnPointField.ByDistance(spots, from);

        Assert.Equal(expected, sorted);
    }
}
