/*
 * Carries the parsed command line to the headless or window run; null means the option was not
 * given, and the reader picks its own default, such as 600 for Frames in HeadlessRun.
 */
namespace KartRace;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Level { get; init; }
    /// <summary>
    /// HeadlessRace and HeadlessOnline ignore zero or less; the benchmark gets the number as given.
    /// </summary>
    public int? Laps { get; init; }
    public string? Scene { get; init; }
    public string? Screenshot { get; init; }
    public string? SaveDir { get; init; }
    public bool Bench { get; init; }
    public bool AutoPilot { get; init; }
    public bool FpsUncapped { get; init; }
    public bool Online { get; init; }
    public string? Host { get; init; }
    public int? Port { get; init; }
    public string? Name { get; init; }
    public bool NoItems { get; init; }
    public int? Karts { get; init; }
    public int? Seed { get; init; }
}
