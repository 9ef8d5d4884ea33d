/*
 * Builds a paint kit on generated textures, runs three local functions through warm-up and timed
 * blocks, and prints the median, mean and 95th percentile of each. The functions share the kit,
 * its texture and one random generator, so paint builds up on the same texture during the run. Kit
 * assembles the brush, mask and pattern from pixels that Pattern and Soft compute. The percentiles
 * come from SaveBenchmark. A missed goal changes only the printed text, not the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mirlix.Game.Beauty.Paint;
using Norvane.Engine;
using Norvane.Engine.Testing;

namespace Mirlix.Bench;

/// <summary>
/// The paint kit on a 1024 x 1024 face texture with the makeup brush (a 128-texel soft mask at size 65): one stroke
/// point (a single stamp, written into the working texture and applied, with the changed region taken as the drawing
/// backend takes it for upload), a stroke of 30 points, and a plain copy of the same stamp's pixels for reference.
/// The three alternate in blocks after a warm-up block.
/// </summary>
internal static class PaintBenchmark
{
    private const int Size = 1024;
    /// <summary>
    /// Runs per action in one block. Only whole blocks are run, so a count of 120 gives 150 timed
    /// runs of each action.
    /// </summary>
    private const int Block = 50;
    private const double GoalMs = 0.5;

    public static int Run(int count)
    {
        using var host = new TestHost();
        var kit = Kit();
        var texture = kit.TargetTexture!;
        var stamp = (int)kit.CurrentBrush!.Size;
        var source = texture.GetPixels32();
        var copy = new Color32[stamp * stamp];
        // The fixed seed makes the sequence of positions the same in each run of the program,
        // which keeps results comparable.
        var random = new Random(17);

        void Stamp()
        {
            // Both coordinates fall between 0.3 and 0.7. PaintEnd follows at once, so each call is
            // a stroke of its own.
            kit.Paint(new Vector2(0.3f + 0.4f * random.NextSingle(), 0.3f + 0.4f * random.NextSingle()));
            kit.PaintEnd();
            texture.TakeUpload(out _);
        }

        void Stroke()
        {
            // The start lies between 0.3 and 0.5 across. The 29 steps of 3/1024 add about 0.085,
            // so the stroke ends below 0.585.
            var start = new Vector2(0.3f + 0.2f * random.NextSingle(), 0.4f);
            for (var i = 0; i < 30; i++)
            {
                kit.Paint(start + new Vector2(i * 3f / Size, 0f));
                // Taken after each point, so the stroke's time holds 30 takes rather than one at
                // the end.
                texture.TakeUpload(out _);
            }

            kit.PaintEnd();
        }

        void PlainCopy()
        {
            var x = random.Next(0, Size - stamp);
            var y = random.Next(0, Size - stamp);
            for (var row = 0; row < stamp; row++)
            {
                // Both arrays are stored row by row. With a stamp of 65, x and y are at most 958,
                // so the copied span stays within its row and the last row within the texture.
                source.AsSpan((y + row) * Size + x, stamp).CopyTo(copy.AsSpan(row * stamp, stamp));
            }
        }

        var runs = new (string Name, Action Run, List<double> Times)[]
        {
            ("one stamp with its upload", Stamp, new List<double>()),
            ("30-point stroke with uploads", Stroke, new List<double>()),
            ("plain copy of a stamp's pixels", PlainCopy, new List<double>()),
        };

        // These runs are not timed; they let compilation and first-use work happen before the
        // clock matters.
        foreach (var run in runs)
        {
            for (var i = 0; i < Block; i++)
            {
                run.Run();
            }
        }

        var clock = new Stopwatch();
        for (var done = 0; done < count; done += Block)
        {
            foreach (var run in runs)
            {
                for (var i = 0; i < Block; i++)
                {
                    clock.Restart();
                    run.Run();
                    // The elapsed time is read before Add runs, so growing the list does not count
                    // towards the measured call.
                    run.Times.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} x {0} texture, stamp {1} x {1} pixels, runs each: {2}", Size, stamp, runs[0].Times.Count));
        foreach (var (name, _, times) in runs)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-32} median {1:F4} ms  mean {2:F4} ms  p95 {3:F4} ms",
                name, SaveBenchmark.Percentile(times, 0.5), times.Average(), SaveBenchmark.Percentile(times, 0.95)));
        }

        // The goal applies to index 0, the single stamp; reordering the runs array would judge
        // another action.
        var median = SaveBenchmark.Percentile(runs[0].Times, 0.5);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "one stamp with its upload (median): {0:F4} ms, goal within {1:F1} ms: {2}",
            median, GoalMs, median <= GoalMs ? "met" : "not met"));
        return 0;
    }

    private static MirlMakeupPaintKit Kit()
    {
        var face = new Texture2D(Size, Size, TextureFormat.RGBA32, false);
        face.Fill(new Color(0.9f, 0.75f, 0.7f, 1f));
        face.Apply();
        var material = new Material(Shader.LitFace) { MainTexture = face };
        var kit = new MirlMakeupPaintKit();
        kit.Init(material, "_MainTex");
        kit.SetCurrentCanvasLayer(3);
        kit.CurrentBrush = new MirlMakeupBrush(Pattern(128, (x, y) => new Color32(0, 0, 0, Soft(x, y, 128)))) { Size = 65f };
        kit.CurrentPaintMask = new MirlMakeupMask(Pattern(512, (x, y) => new Color32(0, 0, 0, (byte)(x > 100 && x < 400 ? 255 : 0))));
        kit.CurrentPattern = new MirlMakeupPattern(Pattern(256, (x, y) => new Color32((byte)x, 40, (byte)y, 200)), MirlMakeupPattern.FillMode.CanvasArea);
        return kit;
    }

    /// <summary>
    /// Alpha falls in a straight line from the centre to the edge of the inscribed circle. For side
    /// 128, pixel (64, 64) is 0.71 from the centre and gets 252; the corner (0, 0) lies outside the
    /// circle, its negative value clamped to 0.
    /// </summary>
    private static byte Soft(int x, int y, int side)
    {
        var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(side / 2f)) / (side / 2f);
        return (byte)Math.Clamp((int)(255 * (1f - d)), 0, 255);
    }

    private static Texture2D Pattern(int side, Func<int, int, Color32> pixel)
    {
        var texture = new Texture2D(side, side, TextureFormat.RGBA32, false);
        var pixels = new Color32[side * side];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The index maps to x by remainder and to y by division: with side 128, index 130 is x
            // 2, y 1.
            pixels[i] = pixel(i % side, i / side);
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
