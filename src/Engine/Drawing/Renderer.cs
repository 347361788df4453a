namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// Something the front end draws: on a sorting layer and at an order inside it (higher draws later).
/// Renderers only describe; the front end reads them after the frame and never changes them.
/// </summary>
public abstract class Renderer : Component
{
    string layerName = SortingLayer.Default;
    int layerIndex = SortingLayer.DefaultIndex;

    public string sortingLayerName
    {
        get => layerName;
        set
        {
            layerName = value;
            layerIndex = SortingLayer.IndexOf(value);
        }
    }

    /// <summary>Index of <see cref="sortingLayerName"/> in <see cref="SortingLayer.Names"/>.</summary>
    public int sortingLayerIndex => layerIndex;

    public int sortingOrder { get; set; }
}
