using System.Runtime.InteropServices;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// On Windows the game is a windowed program with no console of its own; started from a terminal it writes its help
/// and errors to that terminal instead.
/// </summary>
internal static partial class ConsoleAttach
{
    private const int AttachParentProcess = -1;

    public static void ToParentOnWindows()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (AttachConsole(AttachParentProcess))
        {
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
