namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// The fixed screen the game is laid out and drawn in: 1280×720 pixels, shown letterboxed at a uniform
/// scale in whatever window the player has. Screen points (camera projections, pointer positions) are in
/// these pixels with the origin at the bottom-left corner and y up.
/// </summary>
public static class VirtualScreen
{
    public const int Width = 1280;
    public const int Height = 720;

    public const float Aspect = Width / (float)Height;
}
