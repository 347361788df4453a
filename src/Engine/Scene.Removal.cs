namespace Stickbrawl.Engine;

// Removal at the end of the frame or after a delay, and the pooled copies that go back instead.
public sealed partial class Scene
{
    // ---- removal ----

    /// <summary>Removes a node (with its subtree) or a component at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed || obj.inPool)
            return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Time.GameTimeExact + delay, NodePool.GenerationOf(obj)));
            return;
        }
        if (obj.destroyQueued)
            return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>
    /// Gives a copy taken from a pool (<see cref="Take{T}"/>) back now instead of at the end of the frame, so the
    /// same frame can take it again: a level start clears the last level's fighters and spawns the next one's.
    /// Anything else, and a copy given back during a physics step (the solver may be busy with its bodies), is
    /// destroyed as <see cref="Destroy"/> does it.
    /// </summary>
    public void ReturnToPool(Node copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.poolCopy is { } c && copy == c.root && !copy.inPool && !Time.inPhysicsStep)
            c.pool.Release(copy);
        else
            Destroy(copy);
    }

    /// <summary>Removes a node or component at once (what came from outside onto a pooled copy going back).</summary>
    internal void RemoveNow(EngineObject obj)
    {
        switch (obj)
        {
            case Node n:
                DestroyNode(n);
                break;
            case Component comp:
                DestroyComponent(comp, detach: true);
                break;
        }
    }

    /// <summary>Keeps a root node when <see cref="Clear"/> empties the scene.</summary>
    public void KeepAcrossLoads(Node node) => node.Root.persistent = true;

    /// <summary>Removes every root that was not kept across loads, at the end of the frame.</summary>
    public void Clear()
    {
        foreach (var r in roots)
        {
            if (!r.persistent)
                Destroy(r);
        }
    }

    void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.GameTimeExact;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due, generation) = delayedDestroys[i];
                if (now + 1e-5 >= due)
                {
                    delayedDestroys.RemoveAt(i);
                    // A pooled copy handed out again since is another object now.
                    if (NodePool.GenerationOf(obj) == generation)
                        Destroy(obj);
                }
            }
        }
        if (destroyQueue.Count == 0)
            return;
        // Removing can queue more removals (OnDestroyed handlers); loop until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            Changes.removals++;
            switch (destroyQueue[i])
            {
                case Node { poolCopy: { } copy } n:
                    // Given back already this frame (ReturnToPool), and maybe out again since.
                    if (n.destroyQueued)
                        copy.pool.Release(n);
                    break;
                case Node n:
                    DestroyNode(n);
                    break;
                case Component c:
                    DestroyComponent(c, detach: true);
                    break;
            }
        }
        destroyQueue.Clear();
        frameList.RemoveAll(IsDestroyedComponent);
        lateFrameList.RemoveAll(IsDestroyedComponent);
        physicsList.RemoveAll(IsDestroyedComponent);
        pendingStart.RemoveAll(IsDestroyedComponent);
    }

    /// <summary>Removes objects queued for removal now, outside the frame (for tests and scene teardown).</summary>
    public void FlushDestroys() => ProcessDestroys();

    void DestroyNode(Node n)
    {
        if (n.destroyed)
            return;
        if (n.Parent is null)
            roots.Remove(n);
        else
            n.DetachFromParentForDestroy();
        DestroyTree(n);
    }

    void DestroyTree(Node n)
    {
        foreach (var child in n.Children)
            DestroyTree(child);
        for (int i = n.components.Count - 1; i >= 0; i--)
            DestroyComponent(n.components[i], detach: false);
        n.destroyed = true;
    }

    void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed)
            return;
        if (c.node!.activeInHierarchy && c.hasCreated)
            Deactivate(c);
        else
            RemoveFromTypeSets(c);
        c.destroyed = true;
        if (c.hasCreated)
            Call(c, Hook.Destroyed);
        if (detach)
            c.node.components.Remove(c);
    }
}
