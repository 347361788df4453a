/*
 * Checks the seeded random generator's bounds, spread and repeatability, and how a scene turns raw
 * key changes into per-frame key states. The random tests use fixed seeds, so their statistical
 * limits give the same result on every run. In the input test SetKey only reports a change, and
 * the following Tick makes it readable.
 */
namespace Stickbrawl.Engine.Tests.Core;

public class RandomAndInputTests
{
    [Fact]
    public void IntegerRangesExcludeTheUpperBoundAndReachEveryValue()
    {
        var r = new GameRandom(42);
        var seen = new int[4];
        for (int i = 0; i < 4000; i++)
            seen[r.Range(0, 4)]++;
        // 4000 draws over four values average 1000 each, so the band allows 15 percent either way.
        Assert.All(seen, count => Assert.InRange(count, 850, 1150));
        // An empty range returns its bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(-3, new GameRandom(1).Range(-3, -2));
    }

    [Fact]
    public void FloatRangesStayInsideTheirBounds()
    {
        var r = new GameRandom(7);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 10000; i++)
        {
            float v = r.Range(-2f, 3f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        // About 20 of the 10000 draws should fall in each outer 0.01 of the 5-wide range, so both
        // ends must be approached.
        Assert.InRange(min, -2f, -1.99f);
        Assert.InRange(max, 2.99f, 3f);
        Assert.Equal(1.5f, r.Range(1.5f, 1.5f));
    }

    [Fact]
    public void TheSameSeedReplaysTheSameSequence()
    {
        var a = new GameRandom(123);
        var b = new GameRandom(123);
        var c = new GameRandom(124);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        var sb = Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray();
        var sc = Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
    }

    [Fact]
    public void KeyDownReadsInTheFrameOfThePressOnlyEvenForATapInsideOneFrame()
    {
        var scene = new Scene();
        scene.Input.SetKey(Key.H, true);
        scene.Tick(1f / 60f);
        Assert.True(scene.Input.GetKeyDown(Key.H));
        Assert.True(scene.Input.GetKey(Key.H));

        scene.Tick(1f / 60f);
        Assert.False(scene.Input.GetKeyDown(Key.H));
        Assert.True(scene.Input.GetKey(Key.H));

        scene.Input.SetKey(Key.H, false);
        scene.Tick(1f / 60f);
        Assert.True(scene.Input.GetKeyUp(Key.H));
        Assert.False(scene.Input.GetKey(Key.H));

        // Press and release both arrive before the tick, so the final key state alone would hide
        // the tap.
        scene.Input.SetKey(Key.O, true);
        scene.Input.SetKey(Key.O, false);
        scene.Tick(1f / 60f);
        Assert.True(scene.Input.GetKeyDown(Key.O));
    }
}
