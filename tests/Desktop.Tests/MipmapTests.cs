namespace FourSides.Desktop.Tests;

/// <summary>The mipmaps the renderer makes itself: a full chain down to one pixel, each level the mean of the one above.</summary>
public sealed class MipmapTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(4, 4, 3)]
    [InlineData(5, 3, 3)]
    [InlineData(256, 64, 9)]
    public void The_chain_goes_down_to_one_pixel(int width, int height, int levels) =>
        Assert.Equal(levels, GpuTextures.MipmapLevels(width, height));

    [Fact]
    public void Each_pixel_is_the_mean_of_the_two_by_two_above_it_and_a_side_of_one_pairs_a_pixel_with_itself()
    {
        // 3x2 RGBA: one channel varies, the others hold fixed values.
        byte[] from =
        {
            0, 10, 255, 255,   100, 10, 255, 255,   40, 10, 255, 255,
            200, 10, 255, 255, 100, 10, 255, 255,   80, 10, 255, 255,
        };
        var to = new byte[4];
        GpuTextures.Downsample(from, 3, 2, to, 1, 1);
        Assert.Equal(new byte[] { 100, 10, 255, 255 }, to);

        // A column one pixel wide: each pixel stands in for its missing neighbour on the right.
        byte[] column = { 10, 0, 0, 0, 20, 0, 0, 0, 31, 0, 0, 0 };
        var half = new byte[4];
        GpuTextures.Downsample(column, 1, 3, half, 1, 1);
        Assert.Equal(15, half[0]);
    }
}
