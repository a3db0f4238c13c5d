namespace Ironstrike.Engine.Tests.Core;

public class FloatRangeTests
{
    [Fact]
    public void A_float_range_includes_its_top()
    {
        // Between two neighbouring floats every draw is one end or the other; a range that left
        // out its top would only ever give the bottom.
        float min = 1f;
        float max = MathF.BitIncrement(1f);
        var random = new GameRandom(3);
        int tops = 0;
        for (int i = 0; i < 200; i++)
        {
            float v = random.Range(min, max);
            Assert.True(v == min || v == max, $"{v} is outside [{min}, {max}]");
            if (v == max)
                tops++;
        }
        Assert.InRange(tops, 1, 199);
    }
}
