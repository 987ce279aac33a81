/*
 * Turns the command line into one action and its exit code: options are parsed once, then the
 * first one set, in the order tested here, decides what runs, and with none set the desktop host
 * does.
 */
using System.Reflection;
using Lotto645.Desktop.Platform;

namespace Lotto645.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Prepare();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            // Goes to standard error with code 2, so a script can tell a rejected command line
            // from requested help, which returns 0.
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            // Without the informational attribute the assembly version is printed; if that is null
            // too, an empty line.
            Console.WriteLine(typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                              ?? typeof(Program).Assembly.GetName().Version?.ToString());
            return 0;
        }
        if (options.Install) return DesktopInstall.Install(Console.Out, Console.Error, Environment.GetEnvironmentVariable);
        if (options.Uninstall) return DesktopInstall.Uninstall(options, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
        if (options.PackageFiles is { } share) return DesktopInstall.PackageFiles(share, Console.Out, Console.Error);
        if (options.NotifyAgent) return Agent.AgentMode.Run(options);
        return new DesktopHost(options).Run();
    }
}
