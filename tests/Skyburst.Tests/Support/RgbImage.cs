/*
 * Turns a picture file into raw pixels and measures them, so tests can judge a drawing by its
 * colours and brightness. Load is the way to an instance, as the constructor is private; it runs
 * ImageMagick once for the size and once for the bytes. The pixels lie row by row from the top,
 * three bytes each, and the measuring methods index them by that layout.
 */
using System.Diagnostics;

namespace Skyburst.Tests.Support;

/// <summary>A PNG decoded to 8-bit RGB through ImageMagick, with averages over regions given in fractions of the picture (top-left origin).</summary>
public sealed class RgbImage
{
    public const string ConvertPath = "/usr/bin/convert";

    private RgbImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public static RgbImage Load(string png)
    {
        string Run(string args, bool binary, out byte[] bytes)
        {
            var p = Process.Start(new ProcessStartInfo(ConvertPath, args) { RedirectStandardOutput = true })!;
            using var ms = new MemoryStream();
            // Read to the end before waiting, because a child that fills the pipe would block and
            // never exit.
            p.StandardOutput.BaseStream.CopyTo(ms);
            p.WaitForExit();
            bytes = ms.ToArray();
            return binary ? "" : System.Text.Encoding.ASCII.GetString(bytes);
        }
        var size = Run($"\"{png}\" -format \"%w %h\" info:", false, out _).Split(' ');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        Run($"\"{png}\" -depth 8 rgb:-", true, out var rgb);
        // A 2 by 2 picture must give 12 bytes. The index sums below rely on this length.
        if (rgb.Length != w * h * 3) throw new InvalidDataException($"{png}: expected {w * h * 3} bytes, got {rgb.Length}");
        return new RgbImage(w, h, rgb);
    }

    /// <summary>Mean red, green, blue (0 to 255) over a rectangle of the picture.</summary>
    public (double R, double G, double B) Mean(double x0, double y0, double x1, double y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        // Bounds are cut down to whole pixels and the end is left out: 0 to 0.1 of 720 rows is
        // rows 0 to 71.
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                int i = (y * Width + x) * 3;
                r += Rgb[i];
                g += Rgb[i + 1];
                b += Rgb[i + 2];
                n++;
            }
        // A region without a whole pixel leaves n at 0, and the means are then NaN.
        return (r / n, g / n, b / n);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the channels into one integer, so equal colours count once.
        for (int i = 0; i < Rgb.Length; i += 3) set.Add(Rgb[i] << 16 | Rgb[i + 1] << 8 | Rgb[i + 2]);
        return set.Count;
    }

    /// <summary>The brightest pixel's channel sum inside a rectangle.</summary>
    public int Brightest(double x0, double y0, double x1, double y1)
    {
        // Sums run from 0 to 765; an empty region gives 0.
        int best = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                int i = (y * Width + x) * 3;
                best = Math.Max(best, Rgb[i] + Rgb[i + 1] + Rgb[i + 2]);
            }
        return best;
    }
}
