using System.Security.Cryptography;
using System.Text;

namespace Mirlix.Tools.ArtBuild;

/// <summary>ArtBuild &lt;streaming assets folder&gt; &lt;item_config rows file&gt; &lt;source folder&gt;...: writes the
/// wardrobe's bundles and packaged art into the streaming assets folder and the catalogue rows into the rows file.
/// An unchanged build (same sources, same tool) is skipped.</summary>
public static class Program
{
    public const string StampFile = "art/artbuild.hash";

    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: ArtBuild <streaming assets folder> <item_config rows file> <source folder>...");
            return 2;
        }

        var output = Path.GetFullPath(args[0]);
        var rows = Path.GetFullPath(args[1]);
        try
        {
            Directory.CreateDirectory(Path.Combine(output, "art"));
            using var guard = Lock(Path.Combine(output, "art", "artbuild.lock"));
            var hash = InputHash(args.Skip(2));
            var stamp = Path.Combine(output, StampFile);
            if (File.Exists(stamp) && File.ReadAllText(stamp) == hash && File.Exists(rows))
            {
                Console.WriteLine("ArtBuild: " + output + " is up to date");
                return 0;
            }

            var started = DateTime.UtcNow;
            var report = new ArtWriter(output).WriteAll();
            RowsWriter.Write(rows);
            File.WriteAllText(stamp, hash);
            Console.WriteLine($"ArtBuild: wrote {report} and {rows} in {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine("ArtBuild: error: " + e.Message);
            return 1;
        }
    }

    /// <summary>A hash of every source file of the generators (folders, or single files such as the face's layout in
    /// the game), of this tool and of the engine that writes the bundles.</summary>
    private static string InputHash(IEnumerable<string> folders)
    {
        using var sha = SHA256.Create();
        var files = folders.SelectMany(f => File.Exists(f) ? [f] : Directory.EnumerateFiles(f, "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (var file in files.Append(typeof(Program).Assembly.Location).Append(typeof(Norvane.Engine.AssetBundleBuilder).Assembly.Location))
        {
            var name = Encoding.UTF8.GetBytes(Path.GetFileName(file));
            sha.TransformBlock(name, 0, name.Length, null, 0);
            var bytes = File.ReadAllBytes(file);
            sha.TransformBlock(bytes, 0, bytes.Length, null, 0);
        }

        sha.TransformFinalBlock([], 0, 0);
        return Convert.ToHexString(sha.Hash!);
    }

    // Builds of several projects may run the tool at once for one folder: one waits for the other.
    private static FileStream Lock(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 600)
            {
                System.Threading.Thread.Sleep(200);
            }
        }
    }
}
