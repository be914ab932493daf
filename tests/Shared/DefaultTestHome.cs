/*
 * Points the engine's home variable at a per-process temp folder as the test assembly loads,
 * before its other code runs, and removes that folder at process exit.
 */
using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>Keeps every test run out of the developer's real user data folder.</summary>
internal static class DefaultTestHome
{
#pragma warning disable CA2255 // a test assembly is exactly where a module initialiser belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointAtTemp()
    {
        // A home already set in the environment is kept, and is not deleted at exit.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Engine.UserDataFolder.HomeVariable)))
        {
            var folder = Path.Combine(Path.GetTempPath(), "ti-tests-" + Environment.ProcessId);
            Environment.SetEnvironmentVariable(Engine.UserDataFolder.HomeVariable, folder);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                // If no test created the folder, Delete throws DirectoryNotFoundException, an
                // IOException, so that case ends quietly too.
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // a leftover temp folder is harmless
                }
            };
        }
    }
}
