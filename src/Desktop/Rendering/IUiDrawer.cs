namespace Stickbrawl.Desktop.Rendering;

/// <summary>
/// Draws on the virtual screen after the world and its blur: the UI toolkit's renderer plugs in here.
/// Coordinates are virtual pixels with the origin at the top-left and y down (the sprite batch's own).
/// </summary>
public interface IUiDrawer
{
    void Draw(UiDrawContext context);
}
