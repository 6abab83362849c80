namespace KartRace;

/// <summary>The default path: the desktop window.</summary>
internal static class WindowRun
{
    public static int Run(LaunchOptions options)
    {
        if (!DisplayCheck.CanOpenDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        Console.Error.WriteLine("The desktop window is not available in this build; use --headless.");
        return 1;
    }
}
