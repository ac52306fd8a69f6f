/*
 * Turns a command line into a process exit code. Top-level code calls the one-argument Run, which
 * supplies the game's description to the overload that does the work. That overload parses the
 * options, answers help or version requests itself, probes for a display unless headless, then
 * opens a session and hands it to one of two runners. Each stage that fails prints to standard
 * error and returns its own exit code, so later stages can rely on the earlier ones.
 */
using System.Collections;
using Pennaroc.Desktop;
using Pennaroc.Desktop.Host;
using Pennaroc.Desktop.Loop;
using Pennaroc.Engine;

return Launcher.Run(args);

namespace Pennaroc.Desktop
{
    /// <summary>Reads the command line, opens the session and runs it in a window or headless.</summary>
    public static class Launcher
    {
        public static int Run(string[] args)
        {
            WindowsConsole.AttachToParent();
            return Run(args, Pennaroc.Game.App.GameApp.Description);
        }

        /// <summary>
        /// Skips the console attachment, which only the one-argument overload does; a caller coming
        /// straight here must see to that itself.
        /// </summary>
        public static int Run(string[] args, GameDescription game)
        {
            HostOptions options;
            try
            {
                options = CommandLine.Parse(args, game);
            }
            catch (UsageException ex)
            {
                Console.Error.WriteLine($"pennaroc: {ex.Message}");
                return ExitCodes.Usage;
            }
            // Tested before the version, so options with both set print only the help text.
            if (options.Help)
            {
                Console.Out.Write(CommandLine.HelpText(game));
                return ExitCodes.Ok;
            }
            if (options.Version)
            {
                Console.Out.WriteLine($"{game.Title} {BuildInfo.Version}");
                return ExitCodes.Ok;
            }
            // Comes before the session is opened, so returning from here leaves nothing to
            // dispose.
            if (!options.Headless && DisplayProbe.Applies)
            {
                var problem = DisplayProbe.Problem();
                if (problem != null)
                {
                    Console.Error.WriteLine($"pennaroc: {problem}");
                    return ExitCodes.NoDisplay;
                }
            }

            var clock = new StopwatchClock();
            GameSession session;
            try
            {
                // Every catch below returns, so past this block the session is assigned and the
                // finally further down can dispose it.
                session = GameSession.Open(game, options, clock, Environment());
            }
            catch (UsageException ex)
            {
                Console.Error.WriteLine($"pennaroc: {ex.Message}");
                return ExitCodes.Usage;
            }
            catch (FolderInUseException ex)
            {
                Console.Error.WriteLine($"pennaroc: {ex.Message}");
                return ExitCodes.FolderInUse;
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"pennaroc: the game could not start: {ex}");
                return ExitCodes.Crashed;
            }
            try
            {
                return options.Headless ? HeadlessRunner.Run(session, options, clock) : WindowedRunner.Run(session, options, clock);
            }
            catch (UsageException ex)
            {
                Console.Error.WriteLine($"pennaroc: {ex.Message}");
                return ExitCodes.Usage;
            }
            catch (Exception ex)
            {
                // The log belongs to the session, so this has to run before the finally disposes
                // it.
                session.Log.Error($"the game stopped on an error: {ex}");
                Console.Error.WriteLine($"pennaroc: the game stopped on an error (details in " +
                    $"{Path.Combine(session.DataFolder, GameSession.LogFileName)}, " +
                    $"kept as {GameSession.PreviousLogFileName} once the game starts again): {ex.Message}");
                return ExitCodes.Crashed;
            }
            finally
            {
                session.Dispose();
            }
        }

        private static Dictionary<string, string?> Environment()
        {
            // Ordinal keys are case-sensitive: a variable stored as "Path" is not found under
            // "PATH".
            var map = new Dictionary<string, string?>(StringComparer.Ordinal);
            // The System prefix is needed because this method's own name hides the Environment
            // class here.
            foreach (DictionaryEntry e in System.Environment.GetEnvironmentVariables())
                map[(string)e.Key] = e.Value as string;
            return map;
        }
    }
}
