namespace Stickbrawl.Engine;

/// <summary>
/// Running counts of what changed the scene's structure since it was made: nodes brought in, components added,
/// pooled copies taken, nodes shown or hidden, removals carried out. A frame in which none of them moves is a
/// quiet frame: nothing spawned, no level or screen was built, shown or taken down.
/// </summary>
public sealed class SceneChanges
{
    internal long nodesAdded;
    internal long componentsAdded;
    internal long poolTakes;
    internal long nodesShown;
    internal long nodesHidden;
    internal long removals;

    /// <summary>Trees brought into the scene (a new root, a copy, a node parented into it).</summary>
    public long NodesAdded => nodesAdded;

    /// <summary>Components added to a node already in the scene (a tree's own count with it).</summary>
    public long ComponentsAdded => componentsAdded;

    /// <summary>Copies handed out by the scene's pools.</summary>
    public long PoolTakes => poolTakes;

    /// <summary>Nodes that became active in the hierarchy (a screen or a pooled copy shown, each node once).</summary>
    public long NodesShown => nodesShown;

    /// <summary>Nodes that stopped being active in the hierarchy.</summary>
    public long NodesHidden => nodesHidden;

    /// <summary>Nodes and components removed, or pooled copies given back, at a frame's end.</summary>
    public long Removals => removals;

    /// <summary>The sum of every count: unchanged over a frame means nothing in the scene changed shape.</summary>
    public long Total => nodesAdded + componentsAdded + poolTakes + nodesShown + nodesHidden + removals;
}
