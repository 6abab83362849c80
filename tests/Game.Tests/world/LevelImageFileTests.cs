/*
 * Checks that the level image reader returns the exact bytes the writer was given, skips header
 * comments, and answers a damaged file with null and a reason instead of an exception.
 */
using System.Text;
using KartRace.Game.World;

namespace KartRace.Game.Tests.World;

public class LevelImageFileTests
{
    [Fact]
    public void WrittenImage_ReadsBack_ByteForByte()
    {
        // Four pixels of three bytes, row by row: (0, 0) is 0, 128, 255 and (0, 1) starts at the
        // seventh byte, 254.
        byte[] rgb = { 0, 128, 255, 1, 2, 3, 254, 127, 64, 10, 20, 30 };
        var image = LevelImageFile.Parse(LevelImageFile.Write(2, 2, rgb), out var problem)!;
        Assert.Null(problem);
        Assert.Equal((2, 2), (image.width, image.height));
        // Linear and exact: a byte b reads b / 255, rows in file order.
        Assert.Equal(128 / 255f, image.GetPixel(0, 0).g);
        Assert.Equal(255 / 255f, image.GetPixel(0, 0).b);
        Assert.Equal(254 / 255f, image.GetPixel(0, 1).r);
        Assert.Equal(30 / 255f, image.GetPixel(1, 1).b);
        Assert.Equal(1f, image.GetPixel(1, 1).a);
    }

    [Fact]
    public void HeaderComments_AreSkipped()
    {
        var file = Encoding.ASCII.GetBytes("P6\n# made by hand\n1 1\n255\n").Concat(new byte[] { 9, 8, 7 }).ToArray();
        Assert.Equal(7 / 255f, LevelImageFile.Parse(file, out _)!.GetPixel(0, 0).b);
    }

    /// <summary>
    /// Each row breaks one thing. A 2 x 2 image needs 12 bytes, so 11 is one short; the 65535 row
    /// has two bytes per channel, so its length is not what fails.
    /// </summary>
    [Theory]
    [InlineData("P3\n1 1\n255\n", 3)]
    [InlineData("P6\n2 2\n255\n", 11)]
    [InlineData("P6\n1 1\n65535\n", 6)]
    [InlineData("P6\n0 1\n255\n", 0)]
    [InlineData("P6\n-1 1\n255\n", 3)]
    [InlineData("P6\n99999999999 1\n255\n", 3)]
    [InlineData("", 0)]
    public void DamagedFile_ReadsAsNothing_WithItsReason(string header, int pixelBytes)
    {
        var file = Encoding.ASCII.GetBytes(header).Concat(new byte[pixelBytes]).ToArray();
        Assert.Null(LevelImageFile.Parse(file, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
