/*
 * Fires the same trigger before every step and expects the clip to run through to its final scale,
 * which it could not reach if each firing started it afresh.
 */
using System.Numerics;

namespace Loopmoji.Platform.Tests.Engine;

public class AnimatorTests
{
    [Fact]
    public void A_trigger_fired_every_frame_plays_its_clip_once_and_holds_the_end()
    {
        using var t = new TestWorld();
        var obj = t.World.CreateObject("zombie");
        obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<Animator>();
        animator.Clips["Die"] = new AnimationClip { Name = "die", Duration = 0.5f, ScaleTo = new Vector3(1.2f, 0.5f, 1) };

        for (var i = 0; i < 60; i++)
        {
            animator.SetTrigger("Die");
            t.Step();
        }

        Assert.Equal(new Vector3(1.2f, 0.5f, 1), obj.Transform.LocalScale);
        // A trigger without a clip must leave the finished one in Playing.
        animator.SetTrigger("Unknown");
        Assert.Equal("die", animator.Playing!.Name);
    }
}
