using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>Keeps its node at the world position of <see cref="transformToFollow"/> (rotation and scale are its own).</summary>
public sealed class FollowTransform : Component
{
    public Node? transformToFollow;

    protected override void OnFrame()
    {
        if (transformToFollow.IsPresent())
            Node.Position = transformToFollow.Position;
    }
}
