using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>
/// What a launch says when another running game holds its save: one line on the error stream, and for a window launch
/// a dialog where the desktop has a way to show one (a launcher shows no error stream).
/// </summary>
internal static class SaveInUse
{
    public static string Line(string folder) =>
        $"TentacleIsles: the game is already running on the save in {folder}; close it before starting another (this one does not start)";

    public static void Tell(string folder, bool window)
    {
        Console.Error.WriteLine(Line(folder));
        if (window)
        {
            ShowDialog($"Tentacle Isles is already running on the save in {folder}.\nClose it before starting the game again.");
        }
    }

    private static void ShowDialog(string text)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // an information box; the launch ends once the player closes it
                _ = MessageBoxW(IntPtr.Zero, text, "Tentacle Isles", 0x40);
                return;
            }

            if (!DesktopOptions.HasDisplay())
            {
                return;
            }

            string[][] dialogs =
            [
                ["zenity", "--info", "--title=Tentacle Isles", "--text=" + text],
                ["kdialog", "--title", "Tentacle Isles", "--sorry", text],
                ["xmessage", "-center", text],
            ];
            var dialog = dialogs.FirstOrDefault(d => OnPath(d[0]));
            if (dialog is null)
            {
                return;
            }

            // elsewhere the dialog goes up on its own and this launch ends at once: through a shell that leaves it running with no tie to this process's output, so whoever reads that
            // output sees this launch end
            var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add("\"$@\" </dev/null >/dev/null 2>&1 &");
            info.ArgumentList.Add("sh");
            foreach (var arg in dialog)
            {
                info.ArgumentList.Add(arg);
            }

            using var shell = Process.Start(info);
            shell?.WaitForExit(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException
                                       or DllNotFoundException or EntryPointNotFoundException)
        {
            // the line said it already
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
