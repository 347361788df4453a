namespace Stickbrawl.Desktop.Rendering;

/// <summary>
/// Draws on the virtual screen after the world and its blur. The UI toolkit's renderer is the first;
/// a scene may add its own after it. Coordinates are virtual pixels with the origin at the top-left and
/// y down (the sprite batch's own).
/// </summary>
public interface IUiDrawer
{
    void Draw(UiDrawContext context);
}
