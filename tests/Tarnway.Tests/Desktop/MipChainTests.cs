using Tarnway.Platform;

namespace Tarnway.Tests.Desktop;

/// <summary>The minimap's mipmaps, made on the CPU: the chain GL expects, each level the 2x2 average of the one above.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 1, 2)]
    [InlineData(4, 2, 3)]
    [InlineData(1024, 1088, 11)]
    public void CountsLevelsDownToOneTexel(int width, int height, int levels) => Assert.Equal(levels, MipChain.Levels(width, height));

    [Fact]
    public void EachLevelAveragesTheFourTexelsAboveIt()
    {
        // 4x2: a left square of reds 0, 10, 20, 30 and a right one all 200, with coverage 255 and 0 in the right half.
        byte[] picture =
        [
            0, 1, 2, 255, 10, 1, 2, 255, 200, 0, 0, 0, 200, 0, 0, 0,
            20, 1, 2, 255, 30, 1, 2, 255, 200, 0, 0, 0, 200, 0, 0, 0,
        ];
        var chain = MipChain.Build(picture, 4, 2);

        Assert.Equal((4 * 2 + 2 * 1 + 1 * 1) * 4, chain.Length);
        Assert.Equal(picture, chain[..32]);
        // Level 1, 2x1: (0+10+20+30)/4 = 15 and 200; coverage 255 and 0.
        Assert.Equal(new byte[] { 15, 1, 2, 255, 200, 0, 0, 0 }, chain[32..40]);
        // Level 2, 1x1: a row of two folds into one, rounding to nearest: (15+200)/2 = 107.5 -> 108.
        Assert.Equal(new byte[] { 108, 1, 1, 128 }, chain[40..44]);
    }

    [Fact]
    public void AnOddSideLeavesItsLastColumnOut()
    {
        // 3x1: the third texel has no partner at the next level, which is the average of the first two.
        byte[] picture = [100, 0, 0, 255, 50, 0, 0, 255, 255, 255, 255, 255];
        var chain = MipChain.Build(picture, 3, 1);
        Assert.Equal(new byte[] { 75, 0, 0, 255 }, chain[12..16]);
    }

    [Fact]
    public void RefusesAPictureSmallerThanItsSize() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
}
