namespace Lotto645.Desktop;

public static class Program
{
    /// <summary>The running host, for parts of the app that need the command line (for example the service address).</summary>
    public static DesktopHost? Host { get; private set; }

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
        Host = new DesktopHost(options);
        return Host.Run();
    }
}
