using Skyburst.Engine.Resources;
using Skyburst.Paint;

namespace Skyburst.Tools.Tests.Paint;

/// <summary>The painter's PNG files, read back by the engine's decoder.</summary>
public class PngEncoderTests
{
    [Theory]
    [InlineData("noise")]
    [InlineData("painted")]
    public void EncoderOutputRoundTripsWithRowsFlipped(string kind)
    {
        // Noise and smooth painted gradients lead the encoder to pick different filters row by row.
        (int w, int h, byte[] topDown) = kind == "noise" ? Noise(17, 9) : (Icons.Size, Icons.Size, Icons.Draw(2).ToRgba8());

        byte[] bottomUp = PngDecoder.Decode(PngEncoder.Encode(w, h, topDown), out int width, out int height);

        Assert.Equal((w, h), (width, height));
        for (int y = 0; y < h; y++)
            Assert.Equal(topDown.AsSpan(y * w * 4, w * 4).ToArray(), bottomUp.AsSpan((h - 1 - y) * w * 4, w * 4).ToArray());
    }

    private static (int, int, byte[]) Noise(int w, int h)
    {
        var rng = new Rng(5);
        byte[] bytes = new byte[w * h * 4];
        foreach (ref byte b in bytes.AsSpan())
            b = (byte)rng.Next();
        return (w, h, bytes);
    }
}
