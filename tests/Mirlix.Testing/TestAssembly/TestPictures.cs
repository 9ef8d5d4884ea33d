using System.Runtime.CompilerServices;

namespace Mirlix.Testing.TestAssembly;

/// <summary>Photos that tests save go to a pictures folder of their own, never the user's; it goes when the tests end.</summary>
internal static class TestPictures
{
    [ModuleInitializer]
    internal static void Init()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mirlix-test-pictures-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            catch (IOException)
            {
                // Left for the system's temporary folder clean-up.
            }
        };
    }
}
