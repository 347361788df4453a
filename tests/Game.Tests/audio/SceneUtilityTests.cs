/*
 * Checks two small scene components: FollowTransform, which copies a target's world position, and
 * PlaySoundScript, which plays a clip when its node becomes active. Both tests take a fresh
 * current scene with in-memory settings from NewScene, then advance it and compare poses or the
 * number of playing voices.
 */
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;

namespace Stickbrawl.GameTests;

/// <summary>The follower and the moment sound.</summary>
public sealed class SceneUtilityTests
{
    static Scene NewScene(bool sound = true)
    {
        var scene = new Scene(2);
        scene.MakeCurrent();
        Settings.InMemory().AttachTo(scene);
        PersistenData.Sound = sound;
        return scene;
    }

    [Fact]
    public void A_follower_takes_the_world_position_of_its_target_and_keeps_its_own_turn_and_size()
    {
        var scene = NewScene();
        var parent = scene.CreateNode("parent");
        parent.Position = new Vector3(0f, 5f, 0f);
        var target = scene.CreateNode("target", parent);
        target.LocalPosition = new Vector3(0f, 1f, -3f);
        var follower = scene.CreateNode("follower");
        follower.LocalScale = new Vector3(2f, 2f, 2f);
        follower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        follower.AddComponent(new FollowTransform { transformToFollow = target });
        scene.Advance(1f / 60f);
        // The parent's height of 5 plus the local (0, 1, -3) gives (0, 6, -3); copying the local
        // position would give (0, 1, -3).
        Assert.Equal(new Vector3(0f, 6f, -3f), follower.Position);
        Assert.Equal(new Vector3(2f, 2f, 2f), follower.LocalScale);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), follower.LocalRotation);

        // Once its target is destroyed, the follower must stay at the last position without
        // failing.
        scene.Destroy(target);
        scene.Advance(1f / 60f);
        Assert.Equal(new Vector3(0f, 6f, -3f), follower.Position);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_moment_sound_plays_once_on_no_source_when_its_node_shows_and_only_with_sound_on(bool sound, int voices)
    {
        var scene = NewScene(sound);
        var audio = AudioSystem.For(scene);
        var node = scene.CreateNode("panel");
        // Switched off before the component is added, so that adding it does not already count as
        // being shown.
        node.SetActive(false);
        node.AddComponent(new PlaySoundScript { soundClip = new AudioClip("win", 1f), playOnEnable = true });
        scene.Advance(1f / 60f);
        Assert.Equal(0, audio.PlayingCount);
        node.SetActive(true);
        Assert.Equal(voices, audio.PlayingCount);
        // Outlasts the 1 s clip, so a voice that was started must have ended and not looped.
        scene.Advance(1.1f);
        Assert.Equal(0, audio.PlayingCount);
    }
}
