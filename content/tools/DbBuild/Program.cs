/*
 * Builds a database file from a folder through DatabaseBuilder and reports the result as an exit
 * code: 0 when written, 1 when the build fails, 2 for a wrong argument count.
 */
using Mirlix.Data.Building;

namespace Mirlix.Tools.DbBuild;

/// <summary>DbBuild &lt;database text folder&gt; &lt;output file&gt;: builds a database file from its schema and
/// rows texts.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: DbBuild <database text folder> <output file>");
            return 2;
        }

        try
        {
            var rows = DatabaseBuilder.BuildFromFolder(args[0], args[1]);
            Console.WriteLine("DbBuild: wrote " + Path.GetFullPath(args[1]) + " (" + rows + " rows)");
            return 0;
        }
        catch (Exception e) when (e is DatabaseBuildException or IOException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Exceptions outside the three filtered types are not caught and escape Main.
            Console.Error.WriteLine("DbBuild: error: " + e.Message);
            return 1;
        }
    }
}
