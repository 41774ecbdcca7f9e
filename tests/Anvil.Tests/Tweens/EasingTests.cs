/*
 * Checks each listed ease at its start, middle and end, then walks the curve in thousandths
 * looking for jumps. The ends must be exactly 0 and 1, while values between may leave that range,
 * as InBack does with -0.0877 at the midpoint.
 */
namespace Anvil.Tests.Tweens;

public sealed class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.0877f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.2344f)]
    [InlineData(Ease.OutBounce, 0.7656f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InElastic, -0.0156f)]
    [InlineData(Ease.OutElastic, 1.0156f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    public void CurvesRunFromZeroToOneThroughTheirMidpoint(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 3);

        // No jumps anywhere along the curve (elastic curves swing fastest).
        float previous = 0f;
        // The value may change by at most 0.05 for 0.001 of progress, in either direction; a
        // linear curve changes by 0.001. The last round, i = 1000, covers the landing on 1.
        for (int i = 1; i <= 1000; i++)
        {
            float value = Easing.Evaluate(ease, i / 1000f);
            Assert.InRange(value - previous, -0.05f, 0.05f);
            previous = value;
        }
    }
}
