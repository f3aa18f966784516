using Morvane.Engine.Animation;

namespace Morvane.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]      // first key
    [InlineData(2f, 10f)]     // last key
    [InlineData(1f, 5f)]      // halfway
    [InlineData(0.5f, 2.5f)]
    [InlineData(-1f, 0f)]     // clamped before
    [InlineData(3f, 10f)]     // clamped after
    public void Linear_passes_through_keys_and_holds_outside(float time, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 2f, 10f).Evaluate(time), 4);

    [Fact]
    public void Hermite_uses_the_tangents_between_keys()
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 4); // smoothstep(0.25)
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);

        // Leaving the first key with slope 2 overshoots the straight line at the middle.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 4);

        // An infinite tangent holds the value until the next key.
        var step = new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));

        // Three keys: the search picks the right segment.
        var three = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 2f), new Keyframe(3f, 5f, 2f, 2f));
        Assert.Equal(1f, three.Evaluate(1f), 4);
        Assert.Equal(3f, three.Evaluate(2f), 4);
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 2.25f, 8f)]
    [InlineData(CurveWrapMode.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrapMode.Loop, 2.25f, 1f)]     // 0.25 of a 2 s span into the next loop
    [InlineData(CurveWrapMode.Loop, -0.5f, 6f)]     // 1.5 into the previous loop
    [InlineData(CurveWrapMode.PingPong, 2.5f, 6f)]  // on the way back: at 1.5
    [InlineData(CurveWrapMode.PingPong, 4.5f, 2f)]  // second forward pass: at 0.5
    [InlineData(CurveWrapMode.PingPong, -0.5f, 2f)] // mirrored before the start
    public void Wrap_modes_outside_the_keys(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 8f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Empty_single_and_added_keys()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(0.3f));
        var c = new AnimationCurve(new Keyframe(1f, 2f));
        Assert.Equal(2f, c.Evaluate(-5f));
        Assert.Equal(0, c.AddKey(0f, 0f)); // inserted before the existing key
        Assert.Equal(2, c.Length);
        Assert.Equal(0f, c[0].Time);
    }
}
