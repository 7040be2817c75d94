/*
 * Checks PixelImage's PNG round trip, flipping, cropping and error reporting, using a few marked
 * pixels in small pictures.
 */
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public class PixelImageTests
{
    [Fact]
    public void PngRoundTripKeepsEveryPixelAndTheTopRowFirst()
    {
        var img = new PixelImage(5, 3);
        img.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        img.SetPixel(4, 2, new Color32(0, 0, 255, 128));
        // Zero alpha with a colour shows that the round trip keeps the colour of invisible pixels.
        img.SetPixel(2, 1, new Color32(10, 20, 30, 0));

        var back = PixelImage.DecodePng(img.EncodePng());

        Assert.Equal(5, back.width);
        Assert.Equal(3, back.height);
        Assert.Equal(img.pixels, back.pixels);
    }

    [Fact]
    public void FlipAndCropMoveTheRightPixels()
    {
        var img = new PixelImage(4, 4);
        img.SetPixel(1, 0, new Color32(9, 9, 9, 9));
        img.FlipVertical();
        Assert.Equal(new Color32(9, 9, 9, 9), img.GetPixel(1, 3));

        // Flipping moved the mark from row 0 to row 3. The crop starts at (1, 2), so (1, 3)
        // becomes (0, 1).
        var crop = img.Crop(1, 2, 2, 2);
        Assert.Equal(new Color32(9, 9, 9, 9), crop.GetPixel(0, 1));
        // Starting at 3 with size 2 would reach 5 in a picture 4 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => img.Crop(3, 3, 2, 2));
    }

    [Fact]
    public void NotAPngIsAClearError()
    {
        var e = Assert.Throws<InvalidDataException>(() => PixelImage.DecodePng("hello world"u8.ToArray(), "notes.txt"));
        Assert.Contains("notes.txt", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelImage(2, 2).GetPixel(2, 0));
    }
}
