/*
 * Forwards scene-wide physics calls to the world of the current scene and keeps no state of its
 * own. Queries, gravity and layer rules all go through World, which looks up Scene.Current again
 * on each use and installs a world if needed. Even a plain read can therefore create a world, and
 * without a current scene it throws InvalidOperationException.
 */
using System.Numerics;

namespace Stickbrawl.Engine.Physics;

/// <summary>Queries and settings of the current scene's physics world (<see cref="Scene.Current"/>).</summary>
public static class Physics
{
    public const int DefaultLayer = 0;

    /// <summary>Colliders on this layer are skipped by ray casts with <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = -1;
    /// <summary>
    /// One bit per layer: 1 &lt;&lt; 2 is 4, and its complement, -5, has every bit set except bit
    /// 2.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The current scene's world, installed if it has none yet.</summary>
    public static PhysicsWorld World
        => PhysicsWorld.Install(Scene.Current ?? throw new InvalidOperationException("there is no current scene"));

    /// <summary>
    /// Reads and writes go to the scene that is current at that moment, so a caller that outlives a
    /// scene change reaches another world.
    /// </summary>
    public static Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
        => World.Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>
    /// Leaving out the mask skips layer 2 and leaving out the distance sets no limit; the overload
    /// with hit last has no defaults.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>
    /// Unlike the ray casts, the overlap queries default to AllLayers, so layer 2 is included
    /// unless the caller masks it out.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers)
        => World.OverlapSphere(centre, radius, layerMask);

    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers)
        => World.OverlapSphere(centre, radius, results, layerMask);

    public static int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[] results, int layerMask = AllLayers)
        => World.OverlapSphereNonAlloc(centre, radius, results, layerMask);

    /// <summary>
    /// Omitting the last argument passes true.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
        => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
