/*
 * Parses the command line, creates a session, runs it headless or windowed, and returns the exit
 * code. Help and parse errors end the run before a session exists. A command-line error gives 2,
 * an unusable data folder 3, another exception during the run 1.
 */
using Quarrow.Desktop.Diagnostics;
using Quarrow.Desktop.Startup;
using Quarrow.Desktop.Window;

namespace Quarrow.Desktop;

internal static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        FrameStats.MarkProgramStart();
        ConsoleAttach.ToParentOnWindows();
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Run with --help for the list of options.");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.HelpText(SceneNames.InDefaultContent()));
            return 0;
        }

        GameSession session;
        try
        {
            // Until this returns there is no session log, so failures here go to the console;
            // other exception types leave Main unhandled.
            session = GameSession.Create(options);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {e.Message}");
            return 3;
        }
        // The handlers sit inside the using block, so they log before the session is disposed.
        using (session)
        {
            try
            {
                return options.Headless ? HeadlessLaunch.Run(session) : WindowLaunch.Run(session);
            }
            catch (CommandLineException e)
            {
                session.Log.Error(e.Message);
                return 2;
            }
            catch (Exception e)
            {
                session.Log.Exception(e, "The game stopped on an error");
                return 1;
            }
        }
    }
}
