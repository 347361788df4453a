namespace Stickbrawl.Engine;

/// <summary>Anything that lives in a scene and can be removed from it: a node or a component.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>Given back to its pool: reads as missing until the pool hands it out again.</summary>
    internal bool inPool;

    /// <summary>True once the object has been removed from its scene.</summary>
    public bool IsDestroyed => destroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for objects removed from the scene, so a stale reference reads as missing.</summary>
    public static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj)
        => obj is not null && !obj.destroyed && !obj.inPool;
}
