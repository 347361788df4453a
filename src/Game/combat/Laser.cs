using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>A beam from <see cref="startRaycastPoint"/> along its right axis to the first thing it meets. It harms nobody.</summary>
public sealed class Laser : Component
{
    public LineRenderer? laserbeam;
    public Node? startRaycastPoint;

    /// <summary>Moved every frame to where the beam ends; a miss puts it <see cref="maxLaserDistance"/> along its parent's x.</summary>
    public Node? endLaser;

    public RaycastHit hit;
    public float maxLaserDistance = 20f;
    public Ray ray;

    protected override void OnFrame()
    {
        if (!startRaycastPoint.IsPresent() || !endLaser.IsPresent())
            return;
        var start = startRaycastPoint.Position;
        ray = new Ray(start, startRaycastPoint.Right);
        if (PhysicsWorld.Install(LiveScene).Raycast(start, ray.direction, maxLaserDistance, Physics.DefaultRaycastLayers, out hit))
            endLaser.Position = hit.point;
        else
            endLaser.LocalPosition = new Vector3(maxLaserDistance, 0f, 0f);
        if (laserbeam.IsPresent())
        {
            laserbeam.SetPosition(0, start);
            laserbeam.SetPosition(1, endLaser.Position);
        }
    }
}
