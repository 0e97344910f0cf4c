/*
 * Checks each listed ease at its start, middle and end, first through Easing.Evaluate and then on
 * a moving prop, and checks which ease applies when none is set.
 */
using System.Numerics;
using static CampusPlay.Engine.Tests.TweenAssert;

namespace CampusPlay.Engine.Tests;

[Collection(TweenTests.Name)]
public class TweenEaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    public void A_prop_is_where_its_ease_says_at_the_start_half_way_and_the_end(Ease ease, float half)
    {
        // The ends are compared exactly, so eases that overshoot must still land without rounding
        // error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        prop.TweenPositionX(2f, 1f).SetEase(ease);
        w.Run(0.5f);
        // The slide is 2 units long, so OutBack, at 1.0876975, puts the prop at 2.175395, past its
        // goal.
        Near(2f * half, prop.Position.X);
        w.Run(0.5f);
        Assert.Equal(2f, prop.Position.X);
    }

    [Fact]
    public void Quadratic_ease_out_is_the_default()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        prop.TweenPosition(new Vector3(4, 0, 0), 1f);
        w.Run(0.25f);
        // OutQuad at 0.25 gives 1 - 0.75² = 0.4375, so x is 1.75; a linear default would give 1.
        Near(4f * Easing.Evaluate(Ease.OutQuad, 0.25f), prop.Position.X);
    }
}
