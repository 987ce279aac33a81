/*
 * Parses the command line and passes control to the notification agent or the desktop host, whose
 * return value becomes the exit code. Rejected options return 2 with usage on standard error, and
 * help returns 0.
 */
namespace Lotto645.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.NotifyAgent) return Agent.AgentMode.Run(options);
        return new DesktopHost(options).Run();
    }
}
