namespace Stickbrawl.Engine.Physics;

/// <summary>One of the four walls around the play plane: Left at +z (screen left), Right at −z, Top and Bottom in y.</summary>
public enum WorldWall
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// A component on a body's node (or an ancestor of it) that hears when the body reached a wall of the world:
/// called after the step, once the body has been put back on the wall's inner side.
/// </summary>
public interface IWorldWallHandler
{
    void OnWorldWall(Rigidbody body, WorldWall wall);
}

/// <summary>
/// A component on a body's node (or an ancestor) that hears when the body's pose went non-finite and was put back
/// at its last good pose, so it can restore what the body belongs to as a whole. Called after the step.
/// </summary>
public interface IBodyRepairHandler
{
    void OnBodyRepaired(Rigidbody body);
}
