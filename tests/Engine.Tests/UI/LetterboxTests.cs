using System.Numerics;

namespace Stickbrawl.Engine.Tests.UI;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(3000, 400)]
    [InlineData(100000, 10)]
    [InlineData(10, 100000)]
    [InlineData(1, 1)]
    public void The_reference_screen_fits_the_window_at_one_scale_and_centred(int w, int h)
    {
        var f = new UIFixture(w, h);
        var box = f.root.Letterbox;

        Assert.True(box.Scale > 0f && float.IsFinite(box.Scale));
        // Fits: one side fills the window, the other fits inside it.
        Assert.True(box.ViewportSize.X <= w + 1e-3f && box.ViewportSize.Y <= h + 1e-3f);
        Assert.True(MathF.Abs(box.ViewportSize.X - w) < 1e-2f || MathF.Abs(box.ViewportSize.Y - h) < 1e-2f);
        Assert.Equal(1280f / 720f, box.ViewportSize.X / box.ViewportSize.Y, 3);

        // The reference corners land on the viewport's corners; the window centre is the origin.
        var topLeft = box.ReferenceToWindow(new Vector2(-640f, 360f));
        AssertNear(box.ViewportOffset, topLeft);
        AssertNear(box.ViewportOffset + box.ViewportSize, box.ReferenceToWindow(new Vector2(640f, -360f)));
        AssertNear(Vector2.Zero, box.WindowToReference(new Vector2(w / 2f, h / 2f)));

        // Screen space is the viewport with y up: its bottom-left is (0, 0).
        AssertNear(Vector2.Zero, box.WindowToScreen(new Vector2(box.ViewportOffset.X, box.ViewportOffset.Y + box.ViewportSize.Y)));
        Assert.Equal(box.ViewportSize.X, f.root.ScreenWidth);

        // Every conversion goes back where it came from.
        var p = new Vector2(w * 0.3f, h * 0.8f);
        AssertNear(p, box.ReferenceToWindow(box.WindowToReference(p)));
        AssertNear(p, box.ScreenToWindow(box.WindowToScreen(p)));
        var s = box.WindowToScreen(p);
        AssertNear(box.WindowToReference(p), box.ScreenToReference(s));
        AssertNear(s, box.ReferenceToScreen(box.ScreenToReference(s)));
    }

    [Fact]
    public void A_tall_window_gets_bars_above_and_below()
    {
        var box = new UIFixture(1280, 1024).root.Letterbox;
        Assert.Equal(1f, box.Scale);
        Assert.Equal(new Vector2(0f, 152f), box.ViewportOffset);
        // A click in the top bar is above the reference screen.
        Assert.True(box.WindowToReference(new Vector2(640f, 10f)).Y > 360f);
    }

    [Fact]
    public void A_window_reported_as_zero_counts_as_one_pixel()
    {
        var f = new UIFixture(0, -5);
        Assert.Equal(1, f.ui.WindowWidth);
        Assert.Equal(1, f.ui.WindowHeight);
        var r = f.root.Letterbox.WindowToReference(new Vector2(0.5f, 0.5f));
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        float tol = 1e-3f * Math.Max(1f, Math.Max(MathF.Abs(expected.X), MathF.Abs(expected.Y)));
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}
