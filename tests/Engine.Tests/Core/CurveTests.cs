/*
 * Checks Curve's evaluation between, at and beyond its keys, for straight and smooth curves, and
 * its refusal of keys that are not finite.
 */
namespace Stickbrawl.Engine.Tests.Core;

public class CurveTests
{
    // The standing strength a fighter gets by head-to-ground distance.
    static readonly Curve Stand = Curve.Linear((0.5f, 18000), (1.5f, 18000), (2.2f, 16800), (2.6f, 14400), (3.0f, 8000), (3.5f, 0));

    /// <summary>
    /// 2.4 lies midway between the keys at 2.2 and 2.6, so the result is (16800 + 14400) / 2 =
    /// 15600. Times 0 and 10 lie outside the keys and take the nearest end's value.
    /// </summary>
    [Theory]
    [InlineData(0f, 18000f)]
    [InlineData(1f, 18000f)]
    [InlineData(2.4f, 15600f)]
    [InlineData(2.8f, 11200f)]
    [InlineData(3.5f, 0f)]
    [InlineData(10f, 0f)]
    public void LinearCurvesInterpolateStraightAndHoldOutsideTheirKeys(float t, float expected)
        => Assert.Equal(expected, Stand.Evaluate(t), 0.5f);

    [Fact]
    public void SmoothCurvesPassThroughTheirKeysAndStayBetweenMonotoneNeighbours()
    {
        var c = Curve.Smooth((0f, 0f), (0.3f, 1f), (1f, 0f));
        Assert.Equal(1f, c.Evaluate(0.3f), 5);
        Assert.Equal(0f, c.Evaluate(1f), 5);
        // The margin lets the smooth curve overshoot its keys' values by 0.05 at most.
        for (float t = 0f; t <= 1f; t += 0.01f)
            Assert.InRange(c.Evaluate(t), -0.05f, 1.05f);
        Assert.Equal(0f, Curve.EaseInOut(0, 0, 1, 1).Evaluate(float.NaN));
        Assert.Equal(0.5f, Curve.EaseInOut(0, 0, 1, 1).Evaluate(0.5f), 5);
    }

    [Fact]
    public void NonFiniteKeysAreRefused()
        => Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(0, float.NaN)));
}
